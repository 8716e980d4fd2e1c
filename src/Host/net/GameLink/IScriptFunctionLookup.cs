/// <summary>
/// The scripts' global functions read as typed delegates. The game link reads "OnReceiveMsg" through it, by
/// default from the script host's environment (<see cref="LauncherScriptFunctions"/>).
/// </summary>
public interface IScriptFunctionLookup
{
    /// <summary>The global function <paramref name="name"/> as <typeparamref name="T"/>, or nothing while it is not defined.</summary>
    T? Get<T>(string name) where T : Delegate;
}
