using Engine;

namespace Host.Tests.core.Extensions;

/// <summary>A fresh engine run on the headless backend with a hand-driven clock.</summary>
internal sealed class HeadlessRun
{
    private readonly ManualClock clock = new();

    public HeadlessRun() => Loop = new EngineLoop(new HeadlessBackend(), clock);

    public EngineLoop Loop { get; }

    public void Frame(double seconds)
    {
        clock.Advance(seconds);
        Loop.RunFrame();
    }
}
