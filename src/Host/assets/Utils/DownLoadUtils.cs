using Lunet;

/// <summary>Download helpers that ask the scripts about the network.</summary>
public static class DownLoadUtils
{
    private static LuaFunction? isExternalServerNet;

    /// <summary>Whether the scripts report the external server network; false while they define no "CSIsExternalServerNet".</summary>
    public static bool IsExternalNet()
    {
        isExternalServerNet ??= GameLauncher.Lua?.GetFunction(ScriptEntryPoints.CSIsExternalServerNet);
        return isExternalServerNet is not null && isExternalServerNet.Func<bool>();
    }

    /// <summary>Forgets the kept function; a new script environment defines its own.</summary>
    internal static void Reset() => isExternalServerNet = null;
}
