using Engine;

/// <summary>The clip asset of the slow-motion track.</summary>
public class BulletTimePlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public BulletTime template = new();

    public ClipCaps clipCaps => ClipCaps.Blending | ClipCaps.Extrapolation;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => ScriptPlayable<BulletTime>.Create(graph, template);
}
