using Lunet;

/// <summary>
/// The application core's classes that the scripts reach under "CS", and the engine-object extension operations they
/// call as methods of the engine types. Registered before any script runs.
/// </summary>
internal static class CoreScriptClasses
{
    public static void Register()
    {
        RegisterLauncher();
        RegisterEvents();
        LuaRegistry.Register(typeof(LaunchStateMachine),
            nameof(LaunchStateMachine.FindState), nameof(LaunchStateMachine.GetCurStateName), nameof(LaunchStateMachine.GetCurStateNameStr));
        RegisterHelpers();
        RegisterLauncherViews();
    }

    private static void RegisterLauncherViews()
    {
        LuaRegistry.Register(typeof(Language));
        LuaRegistry.Register(typeof(LocalizationProxy));
        LuaRegistry.Register(typeof(LoadingType));
        LuaRegistry.Register(typeof(GameLoginLoadingModule));
        LuaRegistry.Register(typeof(UILoadingMask));
        LuaRegistry.Register(typeof(UISwitchSceneEF));
    }

    private static void RegisterLauncher()
    {
        LuaRegistry.Register(typeof(GameLauncher),
            nameof(GameLauncher.Instance), nameof(GameLauncher.LaunchStateMachine), nameof(GameLauncher.StateMachine),
            nameof(GameLauncher.DeltaTime), nameof(GameLauncher.RealtimeSinceStartup), nameof(GameLauncher.IsNewPack),
            nameof(GameLauncher.FrameRate), nameof(GameLauncher.ConfigVersion), nameof(GameLauncher.localResVersion),
            nameof(GameLauncher.isNewestResVersion), nameof(GameLauncher.isEditor), nameof(GameLauncher.isDebug),
            nameof(GameLauncher.isNetPrivate), nameof(GameLauncher.isOnlineTest), nameof(GameLauncher.isLogEnable),
            nameof(GameLauncher.deviceUuid), nameof(GameLauncher.EventManager), nameof(GameLauncher.Event),
            nameof(GameLauncher.AssetManager), nameof(GameLauncher.GMClientParam), nameof(GameLauncher.Lua),
            nameof(GameLauncher.SocketManager), nameof(GameLauncher.AudioModule), nameof(GameLauncher.HttpRequestModule),
            nameof(GameLauncher.GmLogEventManager), nameof(GameLauncher.LoadingViewModule), nameof(GameLauncher.Localization),
            nameof(GameLauncher.DownloadProxy), nameof(GameLauncher.RoutineHost), nameof(GameLauncher.effectDesDataList),
            nameof(GameLauncher.QuitGame), nameof(GameLauncher.ClearCache), nameof(GameLauncher.CheckNeedUpdatePatch),
            nameof(GameLauncher.GetClickCount), nameof(GameLauncher.ShowExceptionDialog), nameof(GameLauncher.SendNotification));
        LuaRegistry.Register(typeof(GameDefines));
    }

    private static void RegisterEvents()
    {
        LuaRegistry.Register(typeof(EventId));
        LuaRegistry.Register(typeof(CommonEventArgs),
            ".ctor", nameof(CommonEventArgs.Id), nameof(CommonEventArgs.UserData), nameof(CommonEventArgs.UserData1), nameof(CommonEventArgs.Clear));
        LuaRegistry.Register(typeof(EventComponent),
            nameof(EventComponent.Check), nameof(EventComponent.Subscribe), nameof(EventComponent.Unsubscribe),
            nameof(EventComponent.SetDefaultHandler), nameof(EventComponent.Fire), nameof(EventComponent.FireFromLua),
            nameof(EventComponent.FireNow));
    }

    private static void RegisterHelpers()
    {
        LuaRegistry.Register(typeof(CommonHelper));
        RegisterScriptSideHelpers();
        LuaRegistry.Register(typeof(MathUtils));
        LuaRegistry.Register(typeof(StringUtls),
            nameof(StringUtls.GetMD5), nameof(StringUtls.GetFormattedSeperatorNum), nameof(StringUtls.GetFormattedInt),
            nameof(StringUtls.GetFormattedLong), nameof(StringUtls.GetFormattedStr), nameof(StringUtls.GenerateRandomStr),
            nameof(StringUtls.FormatDBString), nameof(StringUtls.ConvertToRomanFromInt), nameof(StringUtls.SplitString),
            nameof(StringUtls.FormatStringMaxLength), nameof(StringUtls.S2Sec), nameof(StringUtls.TryParseInt));
        LuaRegistry.Register(typeof(EngineExtension),
            nameof(EngineExtension.ToSingle), nameof(EngineExtension.SafeSetActiveSelf), nameof(EngineExtension.SafeSetComponentActiveSelf));
        LuaRegistry.RegisterExtensionMethods(typeof(EngineExtension));
        LuaRegistry.Register(typeof(ImageUtils));
        LuaRegistry.Register(typeof(ProfilingUtils));
        // The sample content logs through the host's switched log like host code does.
        LuaRegistry.Register(typeof(Log));
    }

    private static void RegisterScriptSideHelpers()
    {
        LuaRegistry.Register(typeof(Vey.YieldUtils));
        LuaRegistry.Register(typeof(Vey.TweenUtil));
        LuaRegistry.Register(typeof(Vey.CommonUtils));
        LuaRegistry.Register(typeof(Vey.AnimatorUtils));
        LuaRegistry.Register(typeof(Vey.StringUtils),
            nameof(Vey.StringUtils.IntToString), nameof(Vey.StringUtils.GetFormattedInt), nameof(Vey.StringUtils.GetFormattedLong),
            nameof(Vey.StringUtils.GetFormattedForNew), nameof(Vey.StringUtils.GetFormattedStr), nameof(Vey.StringUtils.GenerateRandomStr),
            nameof(Vey.StringUtils.SplitString), nameof(Vey.StringUtils.FormatStringMaxLength), nameof(Vey.StringUtils.S2Sec),
            nameof(Vey.StringUtils.FloatStringToSec), nameof(Vey.StringUtils.FloatFormat), nameof(Vey.StringUtils.TryParseInt));
    }
}
