using Engine;

namespace Host.Tests.core.Singletons;

[Collection(EngineCollection.Name)]
public class RoutineComponentTests
{
    private readonly EngineRun run = new();
    private readonly RoutineComponent host = new SceneObject("routines", typeof(RoutineComponent)).GetComponent<RoutineComponent>()!;

    [Fact]
    public void Two_next_frame_actions_in_one_frame_run_only_the_second_once_in_the_next_frame()
    {
        var ran = new List<string>();
        run.Frame();

        host.ExeNextFrameAction(() => ran.Add("first"));
        host.ExeNextFrameAction(() => ran.Add("second"));
        Assert.Empty(ran);

        run.Frame();
        Assert.Equal(["second"], ran);
        run.Frame();
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void An_action_may_hand_over_the_next_one()
    {
        var ran = new List<int>();
        run.Frame();

        host.ExeNextFrameAction(() =>
        {
            ran.Add(Time.frameCount);
            host.ExeNextFrameAction(() => ran.Add(Time.frameCount));
        });
        run.Frame();
        run.Frame();
        run.Frame();

        Assert.Equal([2, 3], ran);
    }
}
