namespace Engine;

/// <summary>A stretch of a track's time.</summary>
public sealed class TimelineClip
{
    public string displayName { get; set; } = "";

    public double start { get; set; }

    public double duration { get; set; }

    public double end => start + duration;
}
