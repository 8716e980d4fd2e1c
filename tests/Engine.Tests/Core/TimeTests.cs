namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TimeTests
{
    private readonly EngineRun world = new();

    public static TheoryData<double[], int[], float> StepCases => new()
    {
        { [0.05, 0.01, 0.03], [2, 0, 2], 1f },
        { [0.02, 0.02, 0.02], [0, 1, 1], 1f },
        { [1.0], [16], 1f },
        { [0.05, 0.05], [0, 0], 0f },
        { [0.05, 0.05], [4, 5], 2f },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Physics_steps_come_from_an_accumulator_of_scaled_frame_time(double[] frameTimes, int[] expectedSteps, float timeScale)
    {
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        Time.timeScale = timeScale;
        var steps = new List<int>();
        foreach (var frameTime in frameTimes)
        {
            counter.steps = 0;
            world.Frame(frameTime);
            steps.Add(counter.steps);
        }

        Assert.Equal(expectedSteps, steps);
        Assert.All(counter.deltasSeen, delta => Assert.Equal(0.02f, delta));
    }

    [Fact]
    public void Frame_clocks_follow_the_injected_clock()
    {
        world.Frame(0.05);
        Time.timeScale = 0.5f;
        world.Frame(0.1);

        Assert.Equal(2, Time.frameCount);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 1e-6f);
        Assert.Equal(0.05f, Time.deltaTime, 1e-6f);
        Assert.Equal(0.1f, Time.time, 1e-6f);
        Assert.Equal(0.15f, Time.unscaledTime, 1e-6f);
        Assert.Equal(0.15f, Time.realtimeSinceStartup, 1e-6f);
        world.Clock.Advance(1);
        Assert.Equal(1.15f, Time.realtimeSinceStartup, 1e-6f);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_single_mode_scene_load_starts_the_level_clock_over_and_an_additive_one_does_not()
    {
        new SceneObject("camera").AddComponent<Camera>();
        world.Frame(0.25);
        world.Frame(0.25);
        var beforeLoad = Time.timeSinceLevelLoad;
        SceneManager.LoadScene("harbour");
        var atLoad = Time.timeSinceLevelLoad;
        new SceneObject("camera").AddComponent<Camera>();
        world.Frame(0.25);
        SceneManager.LoadScene("overlay", LoadSceneMode.Additive);
        world.Frame(0.25);

        Assert.Equal((0.5f, 0f), (beforeLoad, atLoad));
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 1e-6f);
        Assert.Equal(1f, Time.time, 1e-6f);
        Assert.Equal(0.5f, world.Backend.LastRecord.time, 1e-6f);
    }

    [Fact]
    public void A_long_stall_is_capped_at_the_maximum_delta()
    {
        world.Frame(5);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 1e-6f);
        Assert.Equal(5f, Time.unscaledDeltaTime, 1e-6f);
    }

    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public readonly List<float> deltasSeen = new();

        protected internal override void FixedUpdate()
        {
            steps++;
            deltasSeen.Add(Time.deltaTime);
        }
    }
}
