namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line and played as one tween. Tweens put into a sequence are driven by it
/// alone; callbacks fire as the sequence passes their place going forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween tween, float at)> children = new();
    private readonly List<(Action callback, float at)> callbacks = new();
    private float lastInsertedAt;
    private float lastPosition = -1f;
    private int lastLoop;

    public Sequence()
        : base(0f)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> alongside the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertedAt, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.owner is not null || tween == this)
            throw new InvalidOperationException("a tween can be in one sequence only");
        var span = tween.loopCount < 0 ? tween.duration : tween.delayTime + tween.loopsDuration;
        if (tween.loopCount < 0)
            tween.SetLoops(1, tween.loopType);
        tween.owner = this;
        Tweens.NoteRemoved();
        atPosition = Math.Max(0f, atPosition);
        children.Add((tween, atPosition));
        lastInsertedAt = atPosition;
        duration = Math.Max(duration, atPosition + span);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add((callback, Math.Max(0f, atPosition)));
        duration = Math.Max(duration, atPosition);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += Math.Max(0f, seconds);
        return this;
    }

    protected override void Startup()
    {
    }

    protected override void Evaluate(float progress, int loop)
    {
        if (loop != lastLoop)
            StartCycle(loop);
        var position = Directed(progress, loop) * duration;
        foreach (var (tween, at) in children)
        {
            var local = position - at;
            if (local < 0f && !tween.hasStarted)
                continue;
            tween.Goto(local);
        }

        foreach (var (callback, at) in callbacks)
        {
            if (at > lastPosition && at <= position)
                Raise(callback);
        }

        lastPosition = Math.Max(lastPosition, position);
    }

    protected override void OnRestart() => StartCycle(0);

    protected override void OnKilled()
    {
        foreach (var (tween, _) in children)
            tween.Kill();
    }

    private void StartCycle(int loop)
    {
        lastLoop = loop;
        lastPosition = -1f;
        foreach (var (tween, _) in children)
            tween.Rewind();
    }
}
