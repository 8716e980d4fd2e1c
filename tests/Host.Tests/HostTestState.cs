using System.Runtime.CompilerServices;

namespace Host.Tests;

/// <summary>
/// Each engine run starts with the log switches at their defaults; the singleton parent, the camera manager, the shader
/// manager, the sea and its reflection cameras forgotten (the previous run's ones live in a dropped scene).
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
        WaterSystem.Water.ForgetInstance();
        Rendering.PlanarReflections.ForgetAll();
        PlanarReflections.ForgetAll();
        if (WaterSystem.GerstnerWavesJobs.Initialized)
            WaterSystem.GerstnerWavesJobs.Cleanup();
        Vey.Collect.AssetCollector.ResetRun();
    };
}
