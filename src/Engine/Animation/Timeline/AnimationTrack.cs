namespace Engine;

/// <summary>A timeline track bound to an <see cref="Animator"/>.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(Animator);
}
