namespace Engine;

/// <summary>
/// The playables a director built from its timeline: a root (whose speed scales the timeline) over one mixer per
/// track, each mixer over its clips' playables. The resolver is the director, for exposed references.
/// </summary>
public sealed class PlayableGraph
{
    private readonly List<Playable> playables = new();

    internal PlayableGraph(IExposedPropertyTable? resolver) => this.resolver = resolver;

    private readonly IExposedPropertyTable? resolver;

    internal Playable? root { get; set; }

    public bool isDestroyed { get; private set; }

    public IExposedPropertyTable? GetResolver() => resolver;

    public int GetRootPlayableCount() => root is null ? 0 : 1;

    public Playable GetRootPlayable(int index) =>
        index == 0 && root is not null ? root : throw new ArgumentOutOfRangeException(nameof(index));

    public int GetPlayableCount() => playables.Count;

    internal IReadOnlyList<Playable> all => playables;

    internal void Adopt(Playable playable) => playables.Add(playable);

    /// <summary>Tells every behaviour the graph stopped, then that its playable is destroyed.</summary>
    internal void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        foreach (var playable in playables)
        {
            if (playable.behaviour is { } behaviour)
                Call(() => behaviour.OnGraphStop(playable));
        }

        foreach (var playable in playables)
        {
            if (playable.behaviour is { } behaviour)
                Call(() => behaviour.OnPlayableDestroy(playable));
            playable.isDestroyed = true;
        }
    }

    /// <summary>Runs a behaviour's callback; one that throws is logged and the evaluation goes on.</summary>
    internal static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
