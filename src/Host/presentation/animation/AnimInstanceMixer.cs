/*
 * Converts each clip's local time into a baked frame and poses one AnimInstance with it, looked up
 * from the track's bound object and then kept in anim for later frames.
 */
using Engine;

namespace RenderTools.AnimInstance;

/// <summary>Poses the bound instance at the frame of each weighted clip; of several weighted clips the last wins.</summary>
public sealed class AnimInstanceMixer : PlayableBehaviour
{
    public AnimInstance? anim;
    public int curIndex;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        anim ??= FindInstance(playerData);
        if (anim is null || !anim.IsAlive())
            return;
        for (var i = 0; i < playable.GetInputCount(); i++)
        {
            // Weight only selects inputs here; it never scales a pose.
            if (playable.GetInputWeight(i) <= 0f || playable.GetInput(i) is not ScriptPlayable<AnimInstanceData> input)
                continue;
            var data = input.GetBehaviour();
            // With S_FPS at 30, 1.5 seconds at speed 2 gives 90; the remainder below wraps that to
            // frame 10 in a 40-frame clip.
            curIndex = (int)(input.GetTime() * AnimInstance.S_FPS * data.speed);
            anim.PlayPose(anim.GetAnimIndex(data.playName), curIndex % anim.GetAnimFrameCount(data.playName), false);
        }
    }

    private static AnimInstance? FindInstance(object? playerData)
    {
        var target = playerData switch
        {
            SceneObject sceneObject => sceneObject,
            Component component => component.sceneObject,
            _ => null,
        };
        return target?.GetComponent<AnimInstance>() ?? target?.GetComponentInChildren<AnimInstance>(true);
    }
}
