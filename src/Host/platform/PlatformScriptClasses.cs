using Lunet;

/// <summary>The platform services' classes that the scripts reach under "CS", registered before any script runs.</summary>
internal static class PlatformScriptClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(GmLogEventManager),
            nameof(GmLogEventManager.Record), nameof(GmLogEventManager.Record_Params), nameof(GmLogEventManager.Initialize),
            nameof(GmLogEventManager.Update), nameof(GmLogEventManager.OnAppQuit), nameof(GmLogEventManager.Updatable));
        LuaRegistry.Register(typeof(SDK.BaseCore.SDKLuaHelper));
    }
}
