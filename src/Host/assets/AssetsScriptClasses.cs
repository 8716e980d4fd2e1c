using Lunet;

/// <summary>The asset system's classes that the scripts reach under "CS". Registered before any script runs.</summary>
internal static class AssetsScriptClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(DownloadProxy));
        LuaRegistry.Register(typeof(DownloadInfo));
        LuaRegistry.Register(typeof(DownLoadUtils));
        LuaRegistry.Register(typeof(DownLoadConstant));
    }
}
