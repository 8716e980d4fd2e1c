using Engine;

/// <summary>The effect-switching track; its clips act on their own effect objects, without a mixer.</summary>
public class EffcetPlayPlayableTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(SceneObject);
}
