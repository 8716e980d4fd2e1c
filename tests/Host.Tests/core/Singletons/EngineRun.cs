using Engine;

namespace Host.Tests.core.Singletons;

/// <summary>
/// A fresh engine run on the headless backend with a manual clock, with the log switches at their defaults and the
/// singleton parent forgotten (the previous run's parent lives in a dropped scene).
/// </summary>
internal sealed class EngineRun
{
    public EngineRun()
    {
        Application.Reset();
        Log.SetLogSwitcher(false, true, false);
        Loop = new EngineLoop(new HeadlessBackend(), Clock);
        SingletonBehaviour<SingletonParent>.ForgetInstance();
    }

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 0)
    {
        Clock.Advance(seconds);
        Loop.RunFrame();
    }
}
