using System.Collections;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RoutineTests
{
    private readonly EngineRun world = new();
    private readonly Host host;

    public RoutineTests() => host = new SceneObject("host").AddComponent<Host>();

    public static TheoryData<string, double[], float, int> WaitCases => new()
    {
        // wait, frame times from frame 1 on, time scale, frame in which the routine resumes (it starts in frame 1's Update)
        { "null", [0, 0, 0], 1f, 2 },
        { "next", [0, 0, 0], 1f, 2 },
        { "seconds", [0.05, 0.05, 0.05, 0.05], 1f, 3 },
        { "seconds", [0.05, 0.05, 0.05, 0.05, 0.05, 0.05], 0.5f, 5 },
        { "realtime", [0.05, 0.05, 0.05, 0.05], 0f, 3 },
        { "fixed", [0, 0, 0.05, 0], 1f, 3 },
        { "endOfFrame", [0, 0], 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_in_its_frame(string wait, double[] frameTimes, float timeScale, int expectedFrame)
    {
        Time.timeScale = timeScale;
        var resumedIn = 0;
        var resumedInStep = false;
        var presentedBeforeResume = -1;
        host.onFirstUpdate = () => host.StartRoutine(WaitOnce(MakeWait(wait), () =>
        {
            resumedIn = Time.frameCount;
            resumedInStep = Time.inFixedTimeStep;
            presentedBeforeResume = world.Backend.FramesPresented;
        }));

        foreach (var frameTime in frameTimes)
            world.Frame(frameTime);

        Assert.Equal(expectedFrame, resumedIn);
        Assert.Equal(wait == "fixed", resumedInStep);
        if (wait == "endOfFrame")
            Assert.Equal(1, presentedBeforeResume);
    }

    [Fact]
    public void Runs_synchronously_to_the_first_wait_and_nested_steps_run_inside_the_parent()
    {
        var steps = new List<string>();
        var routine = host.StartRoutine(Parent(steps));

        Assert.Equal(["parent begins", "child begins"], steps);
        world.Frame();
        Assert.Equal(["parent begins", "child begins", "child ends", "parent goes on"], steps);
        Assert.False(routine.isDone);
        world.Frame();
        Assert.True(routine.isDone);
        Assert.Equal("awaited", steps[^1]);
    }

    [Fact]
    public void A_shared_wait_object_times_each_routine_separately()
    {
        var shared = new WaitForSeconds(0.1f);
        var resumed = new List<(string, int)>();
        host.StartRoutine(WaitOnce(shared, () => resumed.Add(("first", Time.frameCount))));
        world.Frame(0.05);
        world.Frame(0.05);
        host.StartRoutine(WaitOnce(shared, () => resumed.Add(("second", Time.frameCount))));
        for (var i = 0; i < 4; i++)
            world.Frame(0.05);

        Assert.Equal([("first", 2), ("second", 4)], resumed);
    }

    public static TheoryData<string> EndingCases => new() { "destroy", "disable", "deactivate", "stop", "stopAll" };

    [Theory]
    [MemberData(nameof(EndingCases))]
    public void A_routine_ends_with_its_host_or_when_stopped(string ending)
    {
        var ticks = 0;
        var routine = host.StartRoutine(Forever(() => ticks++));
        world.Frame();
        Assert.Equal(2, ticks);

        switch (ending)
        {
            case "destroy": EngineObject.Destroy(host.sceneObject); break;
            case "disable": host.enabled = false; break;
            case "deactivate": host.sceneObject.SetActive(false); break;
            case "stop": host.StopRoutine(routine); break;
            case "stopAll": host.StopAllRoutines(); break;
        }

        world.Frame();
        host.enabled = true;
        world.Frame();

        Assert.True(routine.isDone);
        Assert.Equal(ending == "destroy" ? 3 : 2, ticks);
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_host()
    {
        Debug.writeToConsole = false;
        try
        {
            host.enabled = false;
            var ran = false;
            var routine = host.StartRoutine(Forever(() => ran = true));
            Assert.True(routine.isDone);
            Assert.False(ran);
        }
        finally
        {
            Debug.writeToConsole = true;
        }
    }

    private static object? MakeWait(string wait) => wait switch
    {
        "null" => null,
        "next" => WaitForNextFrame.instance,
        "seconds" => new WaitForSeconds(0.1f),
        "realtime" => new WaitForSecondsRealtime(0.1f),
        "fixed" => WaitForFixedUpdate.instance,
        "endOfFrame" => WaitForEndOfFrame.instance,
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    private static IEnumerator WaitOnce(object? wait, Action resumed)
    {
        yield return wait;
        resumed();
    }

    private IEnumerator Parent(List<string> steps)
    {
        steps.Add("parent begins");
        yield return Child(steps);
        steps.Add("parent goes on");
        yield return host.StartRoutine(WaitOnce(null, () => { }));
        steps.Add("awaited");
    }

    private static IEnumerator Child(List<string> steps)
    {
        steps.Add("child begins");
        yield return null;
        steps.Add("child ends");
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Host : Behaviour
    {
        public Action? onFirstUpdate;

        protected internal override void Update()
        {
            var action = onFirstUpdate;
            onFirstUpdate = null;
            action?.Invoke();
        }
    }
}
