namespace Engine;

/// <summary>The playback of one clip in an <see cref="Animation"/>: its time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState
{
    private float timeValue;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip. Setting it lets events at exactly the new time fire on the next advance.</summary>
    public float time
    {
        get => timeValue;
        set
        {
            timeValue = value;
            includeStartEvents = true;
        }
    }

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Playback rate: 1 forwards, negative backwards, 0 holds.</summary>
    public float speed { get; set; } = 1f;

    public float length => clip.length;

    /// <summary>Whether the state plays; a disabled state keeps its time but neither advances nor poses the object.</summary>
    public bool enabled { get; set; }

    public WrapMode wrapMode { get; set; }

    internal bool includeStartEvents { get; private set; } = true;

    internal AnimationState Copy() => new(name, clip)
    {
        timeValue = timeValue,
        speed = speed,
        enabled = enabled,
        wrapMode = wrapMode,
        includeStartEvents = includeStartEvents,
    };

    /// <summary>Moves the time as playback does: events at the new time have fired already.</summary>
    internal void AdvanceTo(float newTime)
    {
        timeValue = newTime;
        includeStartEvents = false;
    }
}
