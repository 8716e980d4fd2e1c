namespace Engine;

/// <summary>A playable running a behaviour of type <typeparamref name="T"/>.</summary>
public sealed class ScriptPlayable<T> : Playable where T : PlayableBehaviour, new()
{
    private ScriptPlayable(PlayableGraph graph, T behaviour, int inputCount)
        : base(graph, behaviour, inputCount)
    {
    }

    /// <summary>A playable with a new behaviour.</summary>
    public static new ScriptPlayable<T> Create(PlayableGraph graph, int inputCount = 0) => Create(graph, null, inputCount);

    /// <summary>A playable with a member-wise copy of <paramref name="template"/> (a new behaviour when none is given).</summary>
    public static ScriptPlayable<T> Create(PlayableGraph graph, T? template, int inputCount = 0)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var behaviour = template is null ? new T() : (T)template.Copy();
        var playable = new ScriptPlayable<T>(graph, behaviour, inputCount);
        PlayableGraph.Call(() => behaviour.OnPlayableCreate(playable));
        return playable;
    }

    public T GetBehaviour() => (T)behaviour!;
}
