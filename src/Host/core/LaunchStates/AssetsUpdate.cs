using MavScript;

/// <summary>Brings the resources up to date when a patch check is due, switches to bundles, loads the effect list and the shaders, starts the scripts and hands over to FetchServer.</summary>
public class AssetsUpdate : BaseState
{
    public const string EffectDesDataListPath = "Assets/GameAsset/AssetPathMap/EffectDesDataList.asset";
    private const int CheckingText = 8;
    private const int DownloadingText = 18;
    private const float ShaderShare = 0.25f;

    public override LaunchStateEnum Name => LaunchStateEnum.AssetsUpdate;

    public override void OnEnter(object? table)
    {
        GameLauncher.DownloadProxy.LoadPackageDresVersion();
        var versions = GameLauncher.MavModule;
        if (versions is null || GameLauncher.GMClientParam?.IsNeedCheckPatch() != true)
        {
            Finish();
            return;
        }
        GameLauncher.LoadingViewModule?.SetLoadingProgress(0f, LoadingType.AssetsUpdate, GameLauncher.Localization.GetInnerLanguage(DownloadingText));
        versions.CheckLuaLogicUpdate(Finish, NameStr);
    }

    private void Finish()
    {
        GameLauncher.LoadingViewModule?.SetLoadingProgress(0f, LoadingType.Login, GameLauncher.Localization.GetInnerLanguage(CheckingText));
        GameLauncher.AssetManager?.InitAsset();
        GameLauncher.AssetManager?.LoadSync<EffectDesDataList>(EffectDesDataListPath, StoreEffectList);
        var shaders = ShaderManager.Instance.Init(StartScripts, progress => GameLauncher.LoadingViewModule?.SetLoadingProgress(progress * ShaderShare, LoadingType.Login));
        if (GameLauncher.RoutineHost is { } host)
            host.StartRoutine(shaders);
        else
            while (shaders.MoveNext())
            {
            }
    }

    private static void StoreEffectList(Engine.EngineObject? asset, int handle)
    {
        if (GameLauncher.Instance is { } launcher)
            launcher.effectDesDataList = asset as EffectDesDataList;
    }

    private void StartScripts()
    {
        Log.Info("start load lua");
        GameLauncher.Lua?.startLua();
        Log.Info("end load lua");
        Transition(LaunchStateEnum.FetchServer, null);
    }
}
