using Engine.Audio;

namespace Engine;

/// <summary>A timeline track of sound, bound to an <see cref="AudioSource"/> that plays its clips at the source's own volume.</summary>
public sealed class AudioTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(AudioSource);
}
