using Engine;
using Vey;

namespace Host.Tests.core.Utils;

[Collection(EngineCollection.Name)]
public sealed class AnimatorUtilsTests
{
    private readonly EngineRun run = new();

    [Theory]
    [InlineData(0, DirectorWrapMode.Hold)]
    [InlineData(1, DirectorWrapMode.Loop)]
    [InlineData(2, DirectorWrapMode.None)]
    [InlineData(3, DirectorWrapMode.Loop)]
    [InlineData(4, DirectorWrapMode.Loop)]
    [InlineData(-1, DirectorWrapMode.Loop)]
    public void A_director_takes_only_a_wrap_mode_that_exists(int modeType, DirectorWrapMode expected)
    {
        var director = new SceneObject("cutscene").AddComponent<PlayableDirector>();
        director.extrapolationMode = DirectorWrapMode.Loop;

        AnimatorUtils.SetDirectorMode(director, modeType);
        AnimatorUtils.SetDirectorMode(null, modeType);

        Assert.Equal(expected, director.extrapolationMode);
    }

    [Fact]
    public void A_timeline_lasts_until_the_latest_clip_end_of_its_animation_tracks()
    {
        var timeline = new TimelineAsset("intro");
        var walk = timeline.CreateTrack<AnimationTrack>("walk");
        walk.CreateClip(0, 2);
        walk.CreateClip(1.5, 2);
        timeline.CreateTrack<AnimationTrack>("idle").CreateClip(0.5, 1);
        timeline.CreateTrack<AnimationTrack>("empty");
        timeline.CreateTrack<AudioTrack>("music").CreateClip(0, 9);

        Assert.Equal(3.5, AnimatorUtils.GetTimelineAssetDuration(timeline));
        Assert.Equal(0, AnimatorUtils.GetTimelineAssetDuration(null));
    }

    [Fact]
    public void A_clip_length_is_that_of_the_first_clip_of_that_exact_name()
    {
        var controller = new RuntimeAnimatorController("door");
        controller.AddState("open", new AnimationClip("Open", 1.5f));
        controller.AddState("open again", new AnimationClip("Open", 3f));
        var animator = new SceneObject("door").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        Assert.Equal(1.5f, AnimatorUtils.GetAnimationClipLength(animator, "Open"));
        Assert.Equal(0f, AnimatorUtils.GetAnimationClipLength(animator, "open"));
        Assert.Equal(0f, AnimatorUtils.GetAnimationClipLength(animator, ""));
        Assert.Equal(0f, AnimatorUtils.GetAnimationClipLength(new SceneObject("bare").AddComponent<Animator>(), "Open"));
    }
}
