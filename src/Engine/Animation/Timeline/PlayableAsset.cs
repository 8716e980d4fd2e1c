namespace Engine;

/// <summary>An asset a <see cref="PlayableDirector"/> plays: a duration and the outputs a scene binds objects to.</summary>
public abstract class PlayableAsset : EngineObject
{
    public abstract double duration { get; }

    public abstract IEnumerable<PlayableBinding> outputs { get; }
}
