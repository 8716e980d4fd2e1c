/// <summary>
/// The scripts' global functions read as typed delegates. The game link reads "OnReceiveMsg" through it; the
/// script host binds it once the scripts run, and until then nothing is found.
/// </summary>
public interface IScriptFunctionLookup
{
    /// <summary>The global function <paramref name="name"/> as <typeparamref name="T"/>, or nothing while it is not defined.</summary>
    T? Get<T>(string name) where T : Delegate;
}
