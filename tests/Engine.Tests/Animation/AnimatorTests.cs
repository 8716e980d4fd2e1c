namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class AnimatorTests
{
    private readonly EngineRun world = new();
    private readonly AnimationClip idleClip = new("idle", 1f) { wrapMode = WrapMode.Loop };
    private readonly AnimationClip openClip = new("open", 0.5f);
    private readonly RuntimeAnimatorController controller = new("mask");

    public AnimatorTests()
    {
        openClip.SetCurve("", "localScale.x", AnimationCurve.Linear(0f, 1f, 0.5f, 3f));
        openClip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "OnEnd" });
        var idle = controller.AddState("Idle", idleClip);
        var open = controller.AddState("Open", openClip);
        controller.AddState("Again", idleClip);
        controller.AddTransition(idle, open, "open", true);
        controller.AddTransition(open, idle, "open", false);
    }

    private (Animator Animator, AnimationReceiver Receiver) Run()
    {
        var obj = new SceneObject("mask", typeof(AnimationReceiver), typeof(Animator));
        var animator = obj.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = controller;
        return (animator, obj.GetComponent<AnimationReceiver>()!);
    }

    [Fact]
    public void Starts_in_the_default_state_and_loops_it()
    {
        var (animator, _) = Run();
        for (var i = 0; i < 6; i++)
            world.Frame(0.25);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.False(info.IsName("Open"));
        Assert.True(info.loop);
        Assert.Equal(1.5f, info.normalizedTime, 4);
        Assert.Equal(1f, info.length);
    }

    [Fact]
    public void A_bool_parameter_takes_its_transition_and_the_clip_fires_its_end_event_once_and_holds()
    {
        var (animator, receiver) = Run();
        world.Frame(0.25);
        animator.SetBool("open", true);
        Assert.True(animator.GetBool("open"));
        world.Frame(0.25);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(2f, animator.transform.localScale.X, 4);
        for (var i = 0; i < 4; i++)
            world.Frame(0.25);
        Assert.Equal(["end"], receiver.received);
        Assert.Equal(3f, animator.transform.localScale.X, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);

        animator.SetBool("open", false);
        world.Frame(0.25);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_unknown_states_and_parameters_only_warn()
    {
        var (animator, _) = Run();
        var warnings = new List<string>();
        Debug.LogCallback capture = (condition, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(condition);
        };
        Debug.logMessageReceived += capture;
        try
        {
            animator.Play("Again", 0, 0.5f);
            animator.Play("Nowhere");
            animator.SetBool("closed", true);
        }
        finally
        {
            Debug.logMessageReceived -= capture;
        }

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Again"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.False(animator.GetBool("closed"));
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, line => line.StartsWith("Parameter 'closed' does not exist.", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void The_controller_lists_each_clip_once_in_state_order()
    {
        Assert.Equal([idleClip, openClip], controller.animationClips);
        Assert.Throws<ArgumentException>(() => controller.AddState("Idle", null));
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_resets()
    {
        var states = controller.states;
        controller.AddTrigger("again");
        controller.AddTransition(null, states[2], "again", true);
        var (animator, _) = Run();
        animator.speed = 2f;

        animator.SetTrigger("again");
        world.Frame(0.25);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Again"));
        Assert.False(animator.GetBool("again"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        animator.SetTrigger("again");
        animator.ResetTrigger("again");
        Assert.False(animator.GetBool("again"));
    }
}
