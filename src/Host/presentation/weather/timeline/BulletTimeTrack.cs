using Engine;

/// <summary>The slow-motion track; it drives the timeline's own speed and is bound to nothing.</summary>
public class BulletTimeTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) =>
        ScriptPlayable<BulletTimeBehaviour>.Create(graph, inputCount);
}
