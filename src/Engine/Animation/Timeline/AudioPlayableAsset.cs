using Engine.Audio;

namespace Engine;

/// <summary>A clip of an <see cref="AudioTrack"/>: the sound the bound source plays while the clip is active.</summary>
public sealed class AudioPlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public override double duration => clip?.length ?? 0;

    public ClipCaps clipCaps => ClipCaps.ClipIn | ClipCaps.SpeedMultiplier | ClipCaps.Blending | (loop ? ClipCaps.Looping : ClipCaps.None);
}
