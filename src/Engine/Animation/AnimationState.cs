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

    /// <summary>How much the state poses the object, 0 to 1; cross-fades move it.</summary>
    public float weight { get; set; } = 1f;

    /// <summary>Weight change per second of a running fade, and the weight it stops at.</summary>
    internal float fadeSpeed { get; set; }

    internal float fadeTarget { get; set; } = 1f;

    internal bool includeStartEvents { get; private set; } = true;

    internal AnimationState Copy() => new(name, clip)
    {
        timeValue = timeValue,
        speed = speed,
        enabled = enabled,
        wrapMode = wrapMode,
        weight = weight,
        fadeSpeed = fadeSpeed,
        fadeTarget = fadeTarget,
        includeStartEvents = includeStartEvents,
    };

    /// <summary>Moves the time as playback does: events at the new time have fired already.</summary>
    internal void AdvanceTo(float newTime)
    {
        timeValue = newTime;
        includeStartEvents = false;
    }
}
