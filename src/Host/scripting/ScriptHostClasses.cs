using Lunet;

/// <summary>The host classes of the scripting host that the scripts reach under "CS", registered before any script runs.</summary>
internal static class ScriptHostClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(LuaBehaviour),
            nameof(LuaBehaviour.Inject), nameof(LuaBehaviour.Eject), nameof(LuaBehaviour.SetAnimationEventCallback),
            nameof(LuaBehaviour.tableName), nameof(LuaBehaviour.references));
        LuaRegistry.Register(typeof(LuaExBehaviour), nameof(LuaExBehaviour.Add), nameof(LuaExBehaviour.m_LuaTable));
        // The sample content logs through the host's switched log like host code does.
        LuaRegistry.Register(typeof(Log));
        // The sample content draws its start-up screen with the engine's immediate 2D drawing.
        LuaRegistry.Register(typeof(Engine.Draw2D));
        LuaRegistry.Register(typeof(Engine.Color));
        LuaRegistry.Register(typeof(Engine.Rect));
        LuaRegistry.Register(typeof(Engine.Screen));
    }
}
