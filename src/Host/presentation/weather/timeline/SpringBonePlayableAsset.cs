using Engine;

/// <summary>A clip that holds the bound spring-bone simulation while it plays.</summary>
public class SpringBonePlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => ScriptPlayable<SpringBonePlayableBehaviour>.Create(graph);
}
