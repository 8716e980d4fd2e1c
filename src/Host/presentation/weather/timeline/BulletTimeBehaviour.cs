/*
 * Turns clip weights into one playback speed and sets it on the graph's first root playable, so
 * the timeline as a whole slows down rather than a single track. Pausing, stopping or destroying
 * the mixer puts the default speed back.
 */
using Engine;

/// <summary>The slow-motion mixer: plays the whole timeline at the weighted speeds of its clips, the default speed where none weighs.</summary>
public class BulletTimeBehaviour : PlayableBehaviour
{
    public float defaultTimeScale = 1f;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var speed = 0f;
        var weights = 0f;
        for (var i = 0; i < playable.GetInputCount(); i++)
        {
            if (playable.GetInput(i) is not ScriptPlayable<BulletTime> clip)
                continue;
            var weight = playable.GetInputWeight(i);
            weights += weight;
            speed += weight * clip.GetBehaviour()._time;
        }

        // Weight not claimed by clips counts at the default speed: one clip at weight 0.5 asking
        // for 0.2 gives 0.1 + 0.5 * 1 = 0.6.
        SetRootSpeed(playable, speed + (1f - weights) * defaultTimeScale);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => SetRootSpeed(playable, defaultTimeScale);

    public override void OnGraphStop(Playable playable) => SetRootSpeed(playable, defaultTimeScale);

    public override void OnPlayableDestroy(Playable playable) => SetRootSpeed(playable, defaultTimeScale);

    private static void SetRootSpeed(Playable playable, float speed)
    {
        var graph = playable.GetGraph();
        if (graph.GetRootPlayableCount() > 0)
            graph.GetRootPlayable(0).SetSpeed(speed);
    }
}
