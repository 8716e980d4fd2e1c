using Engine;

namespace RenderTools.AnimInstance;

/// <summary>A timeline track bound to the scene object of a baked-animation instance.</summary>
public sealed class AnimInstanceTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(SceneObject);

    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        ScriptPlayable<AnimInstanceMixer>.Create(graph, inputCount);
}
