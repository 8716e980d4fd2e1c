namespace Engine;

/// <summary>A track of a timeline: its clips and the kind of scene object its output drives. Custom tracks derive from it.</summary>
public class TrackAsset : EngineObject
{
    private readonly List<TimelineClip> clipList = new();

    /// <summary>The type of object this track is bound to, or null for a track that drives nothing.</summary>
    public virtual Type? outputTargetType => null;

    public bool muted { get; set; }

    public IReadOnlyList<TimelineClip> clips => clipList;

    public TimelineClip CreateClip(double start, double duration, string displayName = "")
    {
        var clip = new TimelineClip { start = start, duration = duration, displayName = displayName };
        clipList.Add(clip);
        return clip;
    }

    /// <summary>The end of the last clip, 0 without clips.</summary>
    public double end => clipList.Count == 0 ? 0 : clipList.Max(clip => clip.end);
}
