using Engine;

namespace TestSupport;

/// <summary>
/// A fresh engine run on the headless backend with a hand-driven clock. Test projects that keep process-wide
/// state of their own (log switches, singletons) reset it through <see cref="Resetting"/>, before the loop starts.
/// </summary>
public sealed class EngineRun
{
    public EngineRun()
    {
        Application.Reset();
        Resetting?.Invoke();
        Loop = new EngineLoop(Backend, Clock);
    }

    public static event Action? Resetting;

    public HeadlessBackend Backend { get; } = new();

    public ManualClock Clock { get; } = new();

    public EngineLoop Loop { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> (none by default: no physics step) and runs one frame.</summary>
    public void Frame(double seconds = 0)
    {
        Clock.Advance(seconds);
        Loop.RunFrame();
    }
}
