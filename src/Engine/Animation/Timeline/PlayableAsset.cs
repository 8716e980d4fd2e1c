namespace Engine;

/// <summary>
/// An asset that makes playables: a timeline a <see cref="PlayableDirector"/> plays (its duration and the outputs a
/// scene binds objects to), or a clip asset whose clips a track holds.
/// </summary>
public abstract class PlayableAsset : EngineObject
{
    public virtual double duration => 0;

    public virtual IEnumerable<PlayableBinding> outputs => [];

    /// <summary>The playable of one clip of this asset in <paramref name="graph"/>; a plain one by default.</summary>
    public virtual Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph);
}
