using Engine;
using WaterSystem;

/// <summary>The water track, bound to the sea whose wave look its clips override.</summary>
public class WaterPlayableTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(Water);

    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        ScriptPlayable<WaterPlayableMixerBehaviour>.Create(graph, inputCount);
}
