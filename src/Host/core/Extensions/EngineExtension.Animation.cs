using Engine;

public static partial class EngineExtension
{
    /// <summary>Plays the clip, first rewinding it to normal speed when <paramref name="isReset"/>; nothing when the clip is missing.</summary>
    public static void PlayReset(this Animation animation, string clipName, bool isReset)
    {
        var state = animation[clipName];
        if (state is null)
            return;
        if (isReset)
        {
            animation.Rewind(clipName);
            state.speed = 1f;
        }

        animation.Play(clipName);
    }

    /// <summary>Shows the clip's first frame and stays there.</summary>
    public static void Reset(this Animation animation, string clipName)
    {
        animation.Play(clipName);
        var state = animation[clipName]!;
        state.time = 0f;
        animation.Sample();
        state.enabled = false;
    }

    /// <summary>Poses the object at the clip's start without playing it.</summary>
    public static void SimpleFirstFrame(this Animation animation, string clipName) =>
        animation[clipName]!.clip.SampleAnimation(animation.sceneObject, 0f);

    /// <summary>Poses the object at the clip's end without playing it.</summary>
    public static void SimpleLastFrame(this Animation animation, string clipName)
    {
        var state = animation[clipName]!;
        state.clip.SampleAnimation(animation.sceneObject, state.length);
    }

    /// <summary>Plays the clip backwards from its end.</summary>
    public static void RewindPlay(this Animation animation, string clipName)
    {
        var state = animation[clipName];
        if (state is null)
            return;
        state.time = state.length;
        state.speed = -1f;
        animation.Play(clipName);
    }

    /// <summary>Plays the clip forwards from <paramref name="progress"/> (0..1) of its length, unless it is within 0.01 s of that point already.</summary>
    public static void Play(this Animation animation, string clipName, float progress)
    {
        var state = animation[clipName];
        if (state is null || state.length <= 0f)
            return;
        var target = state.length * progress;
        if (Math.Abs(state.time - target) <= 0.01f)
            return;
        state.time = target;
        state.speed = 1f;
        animation.Play(clipName);
    }

    public static float GetAnimationLengthByName(this Animation animation, string clipName) => animation[clipName]?.length ?? 0f;

    /// <summary>The duration of the skeleton's animation of that name, 0 when it has none.</summary>
    public static float GetSkeletonAnimationLengthByName(this SkeletonGraphic graphic, string animationName) =>
        graphic.skeletonData?.FindAnimation(animationName)?.duration ?? 0f;
}
