using Lunet;
using MavScript;

/// <summary>The asset classes that the scripts reach under "CS", registered before any script runs.</summary>
internal static class AssetsScriptClasses
{
    public static void Register()
    {
        // The generic host-side loads and the shader routine stay with the host.
        LuaRegistry.RegisterExcept(typeof(AssetManager),
            nameof(AssetManager.LoadSync), nameof(AssetManager.LoadAsync), nameof(AssetManager.LoadAllShaders));
        LuaRegistry.Register(typeof(DownloadProxy));
        LuaRegistry.Register(typeof(DownloadInfo));
        LuaRegistry.Register(typeof(DownLoadUtils));
        LuaRegistry.Register(typeof(DownLoadConstant));
    }
}
