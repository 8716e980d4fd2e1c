namespace SDK.Purchase.Verify;

/// <summary>
/// A verification relay: hands the store's proof of payment to the scripts, which ask the game server; the
/// server's verdict comes back to <see cref="OnVerifyEnd"/>. The relay itself checks nothing.
/// </summary>
public abstract class PurchaseVerify
{
    public delegate bool VerifyCallBack(VerifyResult result);

    private const string CallLuaUtils = "CSCallLuaUtils";

    protected readonly VerifyCallBack _callBack;

    protected PurchaseVerify(VerifyCallBack callBack) => _callBack = callBack;

    public virtual void Verify(PurchaseVerifyParam? param)
    {
    }

    public bool OnVerifyEnd(VerifyResult result) => _callBack(result);

    public void OnVerifyFail(string message) => _callBack(VerifyResult.Fail(message));

    public string GetCurItemId() => "";

    /// <summary>
    /// Registers this relay under the store's order id, so that the verdict for that order reaches it, then calls
    /// the scripts' "CSCallLuaUtils" function with a new table of the text members, set in the order given.
    /// </summary>
    protected void RelayToScripts(string orderId, string funcName, params (string Key, string Value)[] members)
    {
        IAPManager.Instance.SetVerify(orderId, this);
        if (GameLauncher.Lua?.Env is not { } env)
        {
            Log.Error("Purchase proof not relayed: the script environment is gone");
            return;
        }
        using var table = env.NewTable();
        foreach (var (key, value) in members)
            table.Set(key, value);
        LuaModule.CallLuaFunc(CallLuaUtils, funcName, new object?[] { table });
    }
}
