namespace Engine.Tests;

/// <summary>A fresh engine run on a headless backend and a hand-driven clock.</summary>
internal sealed class TestWorld
{
    public TestWorld()
    {
        Application.Reset();
        Loop = new EngineLoop(Backend, Clock);
    }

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
