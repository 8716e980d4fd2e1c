using Lunet;

/// <summary>
/// The launch states' calls of "LuaStateOnEnter" and "LuaStateOnExit": each function is fetched from the scripts'
/// globals on first use and kept; while the scripts do not define it the lookup is repeated and nothing is called.
/// A script error is logged with the function and the state; the transition it belongs to goes on.
/// </summary>
internal sealed class ScriptStateCalls(LuaModule host) : IScriptStateCalls
{
    private readonly Dictionary<string, LuaFunction> functions = new(StringComparer.Ordinal);

    public void CallEnter(string function, LaunchStateEnum state, object? table)
    {
        try
        {
            Find(function)?.Action((int)state, table);
        }
        catch (Exception error)
        {
            LuaModule.LogCallbackError($"{function}({state})", error);
        }
    }

    public void CallExit(string function, LaunchStateEnum state)
    {
        try
        {
            Find(function)?.Action((int)state);
        }
        catch (Exception error)
        {
            LuaModule.LogCallbackError($"{function}({state})", error);
        }
    }

    private LuaFunction? Find(string name)
    {
        if (functions.TryGetValue(name, out var found))
            return found;
        found = host.GetFunction(name);
        if (found is not null)
            functions[name] = found;
        return found;
    }
}
