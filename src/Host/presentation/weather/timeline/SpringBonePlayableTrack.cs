using Engine;

/// <summary>The spring-bone track, bound to the spring-bone component it holds.</summary>
public class SpringBonePlayableTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(SpringBone);

    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        ScriptPlayable<SpringBonePlayableMixerBehaviour>.Create(graph, inputCount);
}
