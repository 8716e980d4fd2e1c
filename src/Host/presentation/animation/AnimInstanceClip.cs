/*
 * Carries a clip name and speed from a timeline asset into the graph: CreatePlayable builds the
 * playable from the template, then sets both values on its behaviour.
 */
using Engine;

namespace RenderTools.AnimInstance;

/// <summary>A timeline clip that poses a baked-animation instance frame by frame.</summary>
public sealed class AnimInstanceClip : PlayableAsset, ITimelineClipAsset
{
    public AnimInstanceData template = new();
    public float speed = 1f;
    public string playName = "idle";
    public TimelineClip? clip;

    public AnimInstanceClip() => name = "AnimInstance";

    public ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = ScriptPlayable<AnimInstanceData>.Create(graph, template);
        var behaviour = playable.GetBehaviour();
        // The asset's own fields replace whatever speed and playName the template held.
        behaviour.speed = speed;
        behaviour.playName = playName;
        return playable;
    }
}
