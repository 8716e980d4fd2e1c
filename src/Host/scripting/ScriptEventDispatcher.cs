using Lunet;

/// <summary>
/// Hands every event fired on the host bus to the scripts' "BroadcastEvent.csDispatch" with the event id, the sender
/// and the arguments. The function is looked up along its dotted path on every fire until the scripts define it.
/// </summary>
internal sealed class ScriptEventDispatcher(LuaModule host) : IScriptEventDispatcher
{
    private LuaFunction? _luaEventFunc;

    public void Dispatch(int id, object? sender, GameEventArgs args)
    {
        try
        {
            _luaEventFunc ??= host.Env?.Global.GetInPath<object?>(ScriptEntryPoints.BroadcastEventCsDispatch) as LuaFunction;
            _luaEventFunc?.Action(id, sender, args);
        }
        catch (Exception error)
        {
            // The event is queued for the host already, and the frame that fired it must go on.
            LuaModule.LogCallbackError(ScriptEntryPoints.BroadcastEventCsDispatch, error);
        }
    }
}
