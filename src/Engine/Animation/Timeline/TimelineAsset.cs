namespace Engine;

/// <summary>A timeline: tracks in order, each an output named after the track; it lasts until its last clip ends.</summary>
public sealed class TimelineAsset : PlayableAsset
{
    private readonly List<TrackAsset> tracks = new();

    public TimelineAsset()
    {
    }

    public TimelineAsset(string name) => this.name = name;

    public override double duration => tracks.Count == 0 ? 0 : tracks.Max(track => track.end);

    public override IEnumerable<PlayableBinding> outputs
    {
        get
        {
            foreach (var track in tracks)
                yield return new PlayableBinding(track.name, track, track.outputTargetType);
        }
    }

    public int outputTrackCount => tracks.Count;

    public T CreateTrack<T>(string name) where T : TrackAsset, new()
    {
        var track = new T { name = name };
        tracks.Add(track);
        return track;
    }

    public TrackAsset GetOutputTrack(int index) => tracks[index];

    public IEnumerable<TrackAsset> GetOutputTracks() => tracks;
}
