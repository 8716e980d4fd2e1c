namespace Engine.Tweening;

/// <summary>
/// A running animation of some value over time: a delay, then loops of <see cref="duration"/> seconds. Every position
/// is reached through <see cref="Goto"/>, so advancing, restarting and completing share one road. A tween whose
/// target is a destroyed engine object is killed before it sets anything again; a callback that throws is logged
/// and the tween goes on.
/// </summary>
public abstract class Tween
{
    private float delay;
    private float elapsed;
    private int loops = 1;
    private int stepsCompleted;
    private bool started;

    protected Tween(float duration)
    {
        this.duration = Math.Max(0f, duration);
        effectiveEase = Resolve(Ease.Unset);
    }

    public float duration
    {
        get => durationValue;
        protected set
        {
            durationValue = value;
            // Kept as a factor: advancing thousands of tweens a frame multiplies instead of dividing.
            cyclesPerSecond = value > 0f ? 1f / value : 0f;
        }
    }

    private float durationValue;
    private float cyclesPerSecond;

    public float delayTime => delay;

    /// <summary>Seconds since the tween started, its delay included.</summary>
    public float elapsedTime => elapsed;

    /// <summary>Loops to play; -1 for endless.</summary>
    public int loopCount => loops;

    public LoopType loopType { get; private set; }

    public Ease ease { get; private set; } = Ease.Unset;

    public UpdateType updateType { get; private set; }

    public bool isIndependentUpdate { get; private set; }

    public object? id
    {
        get => rare?.id;
        private set => Rare().id = value;
    }

    public object? target { get; private set; }

    public bool autoKill { get; private set; } = true;

    public bool isActive { get; private set; } = true;

    public bool isComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int completedLoops => stepsCompleted;

    /// <summary>Driven by a sequence rather than by the frame.</summary>
    internal Sequence? owner { get; set; }

    internal bool paused { get; private set; }

    public Action? onUpdate { get; set; }

    public Action? onStepComplete
    {
        get => rare?.onStepComplete;
        set => Rare().onStepComplete = value;
    }

    public Action? onComplete
    {
        get => rare?.onComplete;
        set => Rare().onComplete = value;
    }

    public Action? onKill
    {
        get => rare?.onKill;
        set => Rare().onKill = value;
    }

    /// <summary>What a frame's step seldom reads, kept apart so thousands of tweens stay small in the cache.</summary>
    private sealed class RareSettings
    {
        public object? id;
        public Action? onStepComplete;
        public Action? onComplete;
        public Action? onKill;
    }

    private RareSettings? rare;

    private RareSettings Rare() => rare ??= new RareSettings();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsPlaying() => isActive && !paused && !isComplete;

    /// <summary>Seconds of all loops after the delay; infinity for endless loops.</summary>
    public float loopsDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>The ease applied: the default one at the time when none was set.</summary>
    internal Ease effectiveEase { get; private set; }

    public Tween SetEase(Ease value)
    {
        ease = value;
        effectiveEase = Resolve(value);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Loops to play (-1 endless; 0 counts as one) and how each cycle after the first runs.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetUpdate(UpdateType type, bool independentUpdate = false)
    {
        updateType = type;
        isIndependentUpdate = independentUpdate;
        return this;
    }

    /// <summary>Advances in unscaled time when <paramref name="independentUpdate"/>, in the frame's update.</summary>
    public Tween SetUpdate(bool independentUpdate) => SetUpdate(updateType, independentUpdate);

    public Tween SetId(object? value)
    {
        id = value;
        return this;
    }

    public Tween SetTarget(object? value)
    {
        target = value;
        return this;
    }

    public Tween SetAutoKill(bool value = true)
    {
        autoKill = value;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    public Tween OnStepComplete(Action? action)
    {
        onStepComplete = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    public void Play() => paused = false;

    public void Pause() => paused = true;

    public void TogglePause() => paused = !paused;

    /// <summary>Back to the start (before the delay unless <paramref name="includeDelay"/> is false) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive)
            return;
        isComplete = false;
        stepsCompleted = 0;
        elapsed = includeDelay ? 0f : delay;
        paused = false;
        OnRestart();
        if (started && !TargetGone())
            Evaluate(0f, 0);
    }

    /// <summary>Jumps to the end of the last loop, with its callbacks; endless tweens cannot complete.</summary>
    public void Complete()
    {
        if (!isActive || isComplete || loops < 0)
            return;
        Goto(delay + loopsDuration);
    }

    /// <summary>Stops the tween for good (completing it first when asked); <see cref="onKill"/> is called.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
            return;
        if (complete)
            Complete();
        if (!isActive)
            return;
        isActive = false;
        Tweens.NoteRemoved();
        OnKilled();
        Raise(onKill);
    }

    /// <summary>Back to before the start without setting anything: a sequence starting a new cycle of its children.</summary>
    internal void Rewind()
    {
        isComplete = false;
        stepsCompleted = 0;
        elapsed = 0f;
    }

    /// <summary>Whether the tween has passed its delay and read its start values.</summary>
    internal bool hasStarted => started;

    /// <summary>Advances by one frame's time.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Advance(float seconds)
    {
        if (IsPlaying() && !TryStepWithinCycle(seconds))
            Goto(elapsed + seconds);
    }

    /// <summary>
    /// The frame of most tweens: started, past the delay, target alive, staying inside the cycle it is in, so there is
    /// nothing to report but the update. Anything else goes the full road (<see cref="Goto"/>).
    /// </summary>
    private bool TryStepWithinCycle(float seconds)
    {
        var next = elapsed + seconds;
        var inCycles = (next - delay) * cyclesPerSecond;
        var cycles = (int)inCycles;
        var progress = inCycles - cycles;
        if (!started || cycles != stepsCompleted || progress <= 0f || (loops > 0 && cycles >= loops) || durationValue <= 0f ||
            (target is not null && TargetGone()))
            return false;
        elapsed = next;
        if (Apply(progress, cycles) && onUpdate is not null)
            Raise(onUpdate);
        return true;
    }

    /// <summary>Moves to <paramref name="time"/> seconds since the start, delay included, firing what is passed on the way.</summary>
    internal void Goto(float time)
    {
        if (!isActive)
            return;
        elapsed = Math.Max(0f, time);
        if (elapsed < delay)
            return;
        if (target is not null && TargetGone())
        {
            Kill();
            return;
        }

        if (!started)
        {
            started = true;
            Startup();
        }

        var local = elapsed - delay;
        var finished = duration <= 0f || (loops > 0 && local >= loopsDuration);
        var inCycles = local * cyclesPerSecond;
        var cycles = finished ? Math.Max(1, loops) : (int)inCycles;
        var loop = cycles;
        var progress = finished ? 1f : inCycles - cycles;
        // Exactly on a cycle's end shows that cycle's end value, not the next cycle's start.
        if (finished || (cycles > 0 && progress <= 0f))
        {
            loop = cycles - 1;
            progress = 1f;
        }

        if (!Apply(progress, loop))
            return;
        if (onUpdate is not null)
            Raise(onUpdate);
        var reached = cycles;
        for (; stepsCompleted < reached && isActive; stepsCompleted++)
            Raise(onStepComplete);
        if (finished)
            Finish();
    }

    /// <summary>Reads what the tween starts from, once, when its delay is over.</summary>
    protected abstract void Startup();

    /// <summary>Sets the value at <paramref name="progress"/> (0..1, not eased) of cycle <paramref name="loop"/>.</summary>
    protected abstract void Evaluate(float progress, int loop);

    protected virtual void OnRestart()
    {
    }

    protected virtual void OnKilled()
    {
    }

    /// <summary>Progress within the cycle as the loop type plays it: yoyo cycles run backwards every other time.</summary>
    protected float Directed(float progress, int loop) =>
        loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - progress : progress;

    private static Ease Resolve(Ease value)
    {
        if (value != Ease.Unset)
            return value;
        return Tweens.defaultEase == Ease.Unset ? Ease.OutQuad : Tweens.defaultEase;
    }

    internal static void Raise(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private bool Apply(float progress, int loop)
    {
        try
        {
            Evaluate(progress, loop);
            return isActive;
        }
        catch (Exception e)
        {
            // A setter that throws would throw every frame: log it once and stop.
            Debug.LogException(e);
            Kill();
            return false;
        }
    }

    private void Finish()
    {
        if (isComplete)
            return;
        isComplete = true;
        Raise(onComplete);
        if (autoKill && owner is null)
            Kill();
    }

    private bool TargetGone() => target is EngineObject engineObject && !engineObject.IsAlive();
}
