namespace SDK.Purchase.Verify;

/// <summary>What a verification relay is given.</summary>
public class PurchaseVerifyParam
{
    /// <summary>A store result is to be verified.</summary>
    public bool IsNative;

    public bool IsByItem;

    public PurchaseVerifyParam(bool isNative, bool isByItem)
    {
        IsNative = isNative;
        IsByItem = isByItem;
    }
}
