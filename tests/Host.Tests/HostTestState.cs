using System.Runtime.CompilerServices;

namespace Host.Tests;

/// <summary>
/// Each engine run starts with the log switches at their defaults and the singleton parent, the camera manager and the shader
/// manager forgotten (the previous run's ones live in a dropped scene).
/// </summary>
internal static class HostTestState
{
    [ModuleInitializer]
    internal static void ResetWithEachEngineRun() => EngineRun.Resetting += () =>
    {
        Log.SetLogSwitcher(false, true, false);
        SingletonBehaviour<SingletonParent>.ForgetInstance();
        SingletonBehaviour<SceneCameraManager>.ForgetInstance();
        SingletonBehaviour<ShaderManager>.ForgetInstance();
        GTestUIMgr.ForgetInstance();
        ReporterMessageReceiver.instance = null;
        Vey.Collect.AssetCollector.ResetRun();
    };
}
