namespace Engine;

/// <summary>
/// Runs a <see cref="RuntimeAnimatorController"/> on its object: one layer, whose current state's clip advances by the
/// frame's scaled time in Update (times the animator's and the state's speed), poses the object and fires the clip's
/// events as it passes them. Bool parameters trigger the controller's transitions at the start of the next Update.
/// A non-looping state holds its last frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? controller;
    private Dictionary<string, bool> bools = new();
    private AnimatorState? current;
    private float elapsed;
    private float clipTime;
    private bool includeStartEvents;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    public float speed { get; set; } = 1f;

    public int layerCount => controller is null ? 0 : 1;

    /// <summary>Whether a playing timeline drives this animator through a track bound to it.</summary>
    public bool hasBoundPlayables => PlayableDirector.IsDriven(this);

    public bool HasState(int layerIndex, string stateName) => layerIndex == 0 && controller?.FindState(stateName) is not null;

    /// <summary>Jumps to the named state of layer 0 at a normalized time; an unknown state logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = layer == 0 ? controller?.FindState(stateName) : null;
        if (state is null)
        {
            Debug.LogWarning($"Animator.Play: state \"{stateName}\" could not be found", this);
            return;
        }

        Enter(state, normalizedTime * state.length);
    }

    public void SetBool(string name, bool value)
    {
        if (!bools.ContainsKey(name))
        {
            Debug.LogWarning($"Parameter '{name}' does not exist.", this);
            return;
        }

        bools[name] = value;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    /// <summary>Raises a trigger: the next transition taken on it resets it.</summary>
    public void SetTrigger(string name) => SetBool(name, true);

    public void ResetTrigger(string name) => SetBool(name, false);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layerIndex, 0);
        return current is null ? default : new AnimatorStateInfo(current, elapsed, speed);
    }

    /// <summary>Back to the controller's default state and starting parameter values.</summary>
    public void Rebind()
    {
        bools = controller is null ? new() : new Dictionary<string, bool>(controller.parameters);
        current = null;
        if (controller?.defaultState is { } start)
            Enter(start, 0f);
    }

    protected internal override void OnEnable()
    {
        if (current is null && controller?.defaultState is { } start)
            Enter(start, 0f);
    }

    protected internal override void Update()
    {
        TakeTransition();
        if (current is null)
            return;
        var delta = Time.deltaTime * speed * current.speed;
        elapsed = Math.Max(0f, elapsed + delta);
        var mode = current.loop ? WrapMode.Loop : WrapMode.ClampForever;
        var step = ClipTime.Advance(clipTime, delta, current.length, mode, includeStartEvents);
        clipTime = step.time;
        includeStartEvents = false;
        if (current.motion is not { } clip)
            return;
        clip.SampleAnimation(sceneObject, clipTime);
        AnimationEventSender.Fire(sceneObject, clip, step.passed);
        if (step.afterWrap is { } wrapped)
            AnimationEventSender.Fire(sceneObject, clip, wrapped);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        bools = new Dictionary<string, bool>(bools);
    }

    private void TakeTransition()
    {
        if (controller is null)
            return;
        foreach (var transition in controller.transitions)
        {
            if ((transition.from is null || transition.from == current) && transition.to != current &&
                GetBool(transition.parameter) == transition.value)
            {
                if (controller.IsTrigger(transition.parameter))
                    bools[transition.parameter] = false;
                Enter(transition.to, 0f);
                return;
            }
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        current = state;
        clipTime = Math.Clamp(time, 0f, state.length);
        elapsed = Math.Max(0f, time);
        includeStartEvents = true;
    }
}
