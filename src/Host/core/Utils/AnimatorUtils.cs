using Engine;

namespace Vey;

/// <summary>Clip lengths, director wrap modes and timeline durations for the scripts.</summary>
public static class AnimatorUtils
{
    /// <summary>The length of the controller's first clip named exactly <paramref name="clipName"/>; 0 when there is none.</summary>
    public static float GetAnimationClipLength(Animator? animator, string? clipName)
    {
        if (animator is null || string.IsNullOrEmpty(clipName))
            return 0f;
        var controller = animator.runtimeAnimatorController;
        if (controller is null)
            return 0f;
        foreach (var clip in controller.animationClips)
        {
            if (clip.name == clipName)
                return clip.length;
        }

        return 0f;
    }

    /// <summary>Sets the director's wrap mode; a number that names no mode changes nothing.</summary>
    public static void SetDirectorMode(PlayableDirector? director, int modeType)
    {
        if (director is null || !Enum.IsDefined((DirectorWrapMode)modeType))
            return;
        director.extrapolationMode = (DirectorWrapMode)modeType;
    }

    /// <summary>The latest clip end over the asset's animation tracks; other tracks are not looked at.</summary>
    public static double GetTimelineAssetDuration(TimelineAsset? asset)
    {
        if (asset is null)
            return 0;
        var result = 0d;
        foreach (var track in asset.GetOutputTracks())
        {
            if (track is AnimationTrack animation && animation.end > result)
                result = animation.end;
        }

        return result;
    }
}
