using Lunet;

/// <summary>The download folder of the on-demand bundles and the scripts' answers about the server network.</summary>
public static class DownLoadUtils
{
    public static string _internalDir = "";

    private static LuaFunction? m_CSIsExternalServerNet;
    private static LuaFunction? m_CSIs8998ServerNet;

    public static string GetInternalDir()
    {
        if (!string.IsNullOrEmpty(_internalDir))
            return _internalDir;
        _internalDir = MavConstDefine.persistentDataPath + "/" + MavSetting.playLoadFolder + "/";
        Log.Info("!!!! PM_getInternalDir return NULL, Use persistentDataPath Path!!!, _internalDir = " + _internalDir);
        return _internalDir;
    }

    public static bool IsExternalNet() => Ask(ref m_CSIsExternalServerNet, ScriptEntryPoints.CSIsExternalServerNet);

    public static bool Is8998ServerNet() => Ask(ref m_CSIs8998ServerNet, ScriptEntryPoints.CSIs8998ServerNet);

    public static bool IsIndependentServer() => !IsExternalNet();

    public static bool IsLoadedGame() => CurrentLaunchState() == LaunchStateEnum.Game;

    /// <summary>The launch machine's state; a test without a launcher puts its own.</summary>
    internal static Func<LaunchStateEnum> CurrentLaunchState = () => GameLauncher.StateMachine?.GetCurStateName() ?? LaunchStateEnum.None;

    public static bool IsPublishMode() => false;

    /// <summary>Forgets the kept functions; a new script environment defines its own.</summary>
    internal static void Reset() => m_CSIsExternalServerNet = m_CSIs8998ServerNet = null;

    private static bool Ask(ref LuaFunction? callback, string globalName)
    {
        callback ??= GameLauncher.Lua?.GetFunction(globalName);
        return callback is not null && callback.Func<bool>();
    }
}
