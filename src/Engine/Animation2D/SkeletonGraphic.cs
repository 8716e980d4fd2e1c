namespace Engine;

/// <summary>
/// A 2D skeleton shown on a canvas, playing one animation of its <see cref="skeletonData"/> at a time. The animation's
/// time advances by the frame's scaled time times <see cref="timeScale"/> in Update; a looping one wraps, another stops
/// at its end and raises <see cref="complete"/>.
/// </summary>
public sealed class SkeletonGraphic : Behaviour
{
    public SkeletonData? skeletonData { get; set; }

    public float timeScale { get; set; } = 1f;

    public SkeletonClip? currentAnimation { get; private set; }

    public bool loop { get; private set; }

    public float time { get; private set; }

    public bool isComplete { get; private set; }

    public event Action<SkeletonGraphic>? complete;

    /// <summary>Starts the named animation from its beginning; false (and nothing changes) when the skeleton has none of that name.</summary>
    public bool SetAnimation(string name, bool loop)
    {
        if (skeletonData?.FindAnimation(name) is not { } clip)
            return false;
        currentAnimation = clip;
        this.loop = loop;
        time = 0f;
        isComplete = false;
        return true;
    }

    protected internal override void Update()
    {
        if (currentAnimation is null || isComplete)
            return;
        time += Time.deltaTime * timeScale;
        var duration = currentAnimation.duration;
        if (time < duration)
            return;
        if (loop && duration > 0f)
        {
            time %= duration;
            return;
        }

        time = duration;
        isComplete = true;
        complete?.Invoke(this);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        complete = null;
    }
}
