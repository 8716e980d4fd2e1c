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

    /// <summary>A clip played by a new asset of type <typeparamref name="T"/>, after the last clip, as long as the asset lasts (5 s when it has no length).</summary>
    public TimelineClip CreateClip<T>() where T : PlayableAsset, new()
    {
        var asset = new T();
        var clip = CreateClip(end, asset.duration > 0 ? asset.duration : 5, asset.name);
        clip.asset = asset;
        return clip;
    }

    /// <summary>The playable that blends the track's clips; a plain node with one input per clip unless a track says otherwise.</summary>
    public virtual Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) => Playable.Create(graph, inputCount);

    /// <summary>The end of the last clip, 0 without clips.</summary>
    public double end => clipList.Count == 0 ? 0 : clipList.Max(clip => clip.end);
}
