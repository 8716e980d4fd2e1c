namespace Engine;

/// <summary>
/// Script logic a playable runs while its director evaluates the timeline: clip behaviours and track mixers derive
/// from it. A clip's behaviour is copied from its asset's template when the graph is built.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable)
    {
    }

    public virtual void OnGraphStart(Playable playable)
    {
    }

    /// <summary>The playable starts playing: its clip begins, or the director plays or resumes.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info)
    {
    }

    /// <summary>The playable stops playing: its clip ends, or the director pauses or stops.</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info)
    {
    }

    public virtual void PrepareFrame(Playable playable, FrameData info)
    {
    }

    /// <summary>Every evaluated frame while playing; <paramref name="playerData"/> is the object the track is bound to.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
    }

    public virtual void OnGraphStop(Playable playable)
    {
    }

    public virtual void OnPlayableDestroy(Playable playable)
    {
    }

    /// <summary>A member-wise copy: the behaviour a clip gets from its template.</summary>
    internal PlayableBehaviour Copy() => (PlayableBehaviour)MemberwiseClone();
}
