using Engine;

namespace Host.Tests.core.Timers;

[Collection(EngineCollection.Name)]
public class LauncherTimerTests : IDisposable
{
    private readonly LauncherRun run = new();

    public LauncherTimerTests() => TimerManager.Instance.Release();

    public void Dispose()
    {
        TimerManager.Instance.Release();
        run.Dispose();
    }

    [Fact]
    public void The_launcher_ticks_the_shared_timers_with_each_frame_time()
    {
        run.Start();
        var ranIn = new List<string>();
        var started = Time.frameCount;
        TimerManager.Instance.AddOneShotTask(0f, () => ranIn.Add("now " + (Time.frameCount - started)));
        TimerManager.Instance.AddOneShotTask(0.05f, () => ranIn.Add("later " + (Time.frameCount - started)));

        for (var i = 0; i < 3; i++)
            run.Frame();

        // Frames of 1/30 s: the 0.05 s delay is reached in the second frame.
        Assert.Equal(["now 1", "later 2"], ranIn);
    }
}
