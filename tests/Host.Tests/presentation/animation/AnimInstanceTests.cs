/*
 * Baked animation instances are played, posed, chained and attached to each other, and checked on
 * two sides: the frame and bone positions computed on the CPU, and the vectors written to each
 * renderer's property block. Tests build an instance with the BakedClips helpers, start a clip and
 * move the level clock with RunUntil, since the current frame follows from the time since the
 * start. Clips run at 30 frames a second. The log capture collects the messages that the error
 * cases expect.
 */
using System.Numerics;
using Engine;
using RenderTools.AnimInstance;
using TestSupport;
using static Host.Tests.presentation.animation.BakedClips;

namespace Host.Tests.presentation.animation;

/// <summary>Baked clips played, posed and chained: the CPU frame, the attachment points and what each renderer's shader is told.</summary>
[Collection(EngineCollection.Name)]
public sealed class AnimInstanceTests : IDisposable
{
    private readonly EngineRun world = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>Runs frames of a quarter second (then one of the remainder) until the level clock reads <paramref name="seconds"/>.</summary>
    private void RunUntil(double seconds)
    {
        // A quarter-second frame is run only if it still fits, and the remainder follows as one
        // shorter frame: 0.3 becomes 0.25 and 0.05. The small tolerance absorbs rounding in the
        // summed clock. Later calls go on from the current time, so their targets must rise.
        while (Time.timeSinceLevelLoadAsDouble + 0.25 <= seconds + 1e-9)
            world.Frame(0.25);
        if (seconds - Time.timeSinceLevelLoadAsDouble > 1e-9)
            world.Frame(seconds - Time.timeSinceLevelLoadAsDouble);
    }

    /// <summary>
    /// 2.5 s at 30 frames a second is frame 75, or 150 at double speed. The idle clip loops over 60
    /// frames, which leaves 15 and 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 15)]
    [InlineData(2f, 30)]
    public void A_looping_clip_is_on_the_frame_its_speed_and_the_30_fps_clock_give(float speed, int frame)
    {
        var instance = Instance();
        instance.Play("idle", speed, false);
        RunUntil(2.5);

        Assert.Equal(frame, instance.CurFrame);
    }

    [Fact]
    public void Play_tells_every_renderer_the_start_time_offset_loop_speed_and_frame_range()
    {
        var instance = Instance();
        instance._offsetSeconds = 0.5f;
        RunUntil(3);
        instance.Play("run", 1f, false);

        Assert.Equal(("Run", 1, true), (instance.CurAnimName, instance.CurAnimIndex, instance.IsPlaying));
        Assert.All(instance.Renderers!, renderer =>
        {
            // The time vector holds the start time 3 and the offset 0.5. The other one holds the
            // loop flag, the speed, the clip's first baked frame 60 and its length of 20 frames.
            Assert.Equal(new Vector4(3f, 0.5f, 0f, 0f), Block(renderer!, "_AnimTimeInfo"));
            Assert.Equal(new Vector4(1f, 1f, 60f, 20f), Block(renderer!, "_AnimInfo"));
        });
    }

    /// <summary>
    /// Idle has frames 0 to 59, so 60 is past the end and falls back to 0. A pose goes to the
    /// shader as speed 0 with the held frame in the third component.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 0f)]
    [InlineData(12, 12, 12f)]
    public void A_pose_holds_its_frame_and_a_frame_past_the_end_shows_frame_0(int frame, int shown, float shaderFrame)
    {
        var instance = Instance();
        instance.PlayPose("idle", frame, false);

        Assert.Equal(shown, instance.CurFrame);
        Assert.Equal(new Vector4(1f, 0f, shaderFrame, 60f), Block(instance.Renderers![0]!, "_AnimInfo"));
    }

    [Fact]
    public void A_clip_that_ends_with_a_transition_plays_idle_from_its_10th_frame()
    {
        var instance = Instance(bones: 1);
        instance.Play("die", 1f, false);
        // 0.3 s is frame 9, the last of the 10 frames of "die". At 0.35 s the clip is over and
        // idle takes its place.
        RunUntil(0.3);
        var atNine = (instance.CurAnimName, instance.CurFrame);
        RunUntil(0.35);

        Assert.Equal(("die", 9), atNine);
        Assert.Equal(("idle", 0), (instance.CurAnimName, instance.CurFrame));
        // Idle counts from the frame on which the end was noticed, 0.35 s, and not from the exact
        // end at 0.333 s.
        Assert.Equal(0.35f, instance._startTime, 4);
        Assert.Equal(new Vector4(1f, 1f, 0f, 60f), Block(instance.Renderers![1]!, "_AnimInfo"));
    }

    [Fact]
    public void A_clip_that_ends_without_a_transition_leaves_the_attachment_points_on_its_last_frame()
    {
        // A transition of -1 means that no clip follows.
        var instance = Instance(dieTransition: -1, bones: 2);
        instance.Play("die", 1f, false);
        RunUntil(0.3);
        RunUntil(1);

        Assert.Equal("die", instance.CurAnimName);
        Assert.True(instance.IsPlaying);
        // The X position gives the baked frame and Y the bone's index, so both bones stand on
        // frame 9 although the clock has moved on to 1 s. The rotation of 9 degrees tells the same
        // frame.
        Assert.Equal([new Vector3(9, 0, 0), new Vector3(9, 1, 0)], instance.boneTransList!.Select(bone => bone.localPosition));
        Assert.Equal(9f, instance.GetBoneTrans("bone1")!.localEulerAngles.Y, 3);
    }

    [Fact]
    public void Changing_the_speed_mid_clip_changes_only_the_speed_the_shader_plays_at()
    {
        var instance = Instance();
        RunUntil(1);
        instance.Play("idle", 1f, false);
        RunUntil(1.5);
        var renderer = instance.Renderers![0]!;
        var timeBefore = Block(renderer, "_AnimTimeInfo");
        instance.AnimSpeed = 2f;

        Assert.Equal(new Vector4(1f, 2f, 0f, 60f), Block(renderer, "_AnimInfo"));
        // The start time stays at 1, so a speed change rewrites only the speed component and does
        // not restart the clip.
        Assert.Equal(timeBefore, Block(renderer, "_AnimTimeInfo"));
        Assert.Equal(1f, timeBefore.X);
    }

    /// <summary>
    /// The horse plays "Run". The first rider has "RUN", which matches because case is ignored. The
    /// second has no such clip and falls back to its default index 1, "walk".
    /// </summary>
    [Theory]
    [InlineData(new[] { "idle", "RUN" }, "RUN")]
    [InlineData(new[] { "idle", "walk" }, "walk")]
    public void An_attached_instance_plays_its_clip_of_the_same_name_or_its_default_clip(string[] attachedClips, string played)
    {
        var rider = Instance("rider", clips: attachedClips.Select((name, i) => Clip(name, 30 * i, 30, true, -1, 0)).ToArray());
        rider._defaultAnimIndex = 1;
        var horse = Instance("horse");
        horse._attachAnimInstance = rider;
        horse.Play("run", 1f, false);

        Assert.Equal(("Run", played), (horse.CurAnimName, rider.CurAnimName));
        Assert.True(rider.IsPlaying);
    }

    [Fact]
    public void Two_instances_attached_to_each_other_both_play_and_the_call_returns()
    {
        var a = Instance("a");
        var b = Instance("b");
        (a._attachAnimInstance, b._attachAnimInstance) = (b, a);
        // Playing is passed on to the attached instance, so a pair pointing at each other would
        // recurse without end if the chain were not cut. That the call returns is part of the
        // check.
        a.Play("Run", 1f, false);

        Assert.Equal(("Run", "Run"), (a.CurAnimName, b.CurAnimName));
        Assert.True(a.IsPlaying && b.IsPlaying);
    }

    [Fact]
    public void An_invalid_index_hides_an_instance_only_when_asked()
    {
        var kept = Instance("kept");
        kept.Play(0, 1f, false);
        // The last argument decides what a bad index does: false keeps the running clip, while
        // true clears the name, sets the index to -1 and deactivates the object.
        kept.Play(7, 1f, false);
        var hidden = Instance("hidden");
        hidden.Play(0, 1f, false);
        hidden.Play(7, 1f, true);

        Assert.Equal(("idle", true), (kept.CurAnimName, kept.sceneObject.activeSelf));
        Assert.Equal(("", -1, false), (hidden.CurAnimName, hidden.CurAnimIndex, hidden.sceneObject.activeSelf));
    }

    /// <summary>
    /// Seconds are frames / 30. An empty name counts as a single frame, while an unknown name takes
    /// the default clip, idle, with 60 frames or 2 s.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1f / 30f)]
    [InlineData("hit", 45, 1.5f)]
    [InlineData("RUN", 20, 20f / 30f)]
    [InlineData("missing", 60, 2f)]
    public void Frame_counts_and_lengths_come_by_name_with_the_default_clip_for_unknown_names(string name, int frames, float seconds)
    {
        var instance = Instance(clips: [.. Clips(), Clip("hit", 90, 45, false, -1, 0)]);

        Assert.Equal((frames, seconds), (instance.GetAnimFrameCount(name), instance.GetAnimTime(name)));
    }

    /// <summary>
    /// The two messages differ: the first is for an instance with no attachment points at all, the
    /// second for one that has some but none of the requested name.
    /// </summary>
    [Theory]
    [InlineData(0, "hand", "当前动画实例'orc'不存在骨骼挂点")]
    [InlineData(2, "hand", "'动画实例orc'不存在'hand'骨骼挂点")]
    public void A_missing_attachment_point_is_an_error_and_null(int bones, string bone, string error)
    {
        var instance = Instance("orc", bones: bones);

        Assert.Null(instance.GetBoneTrans(bone));
        Assert.Equal(error, Assert.Single(log.Conditions));
    }

    [Theory]
    [InlineData(1, false, "")]
    [InlineData(5, true, "获取动画实例'orc'的骨骼挂点时 boneIndex 越界")]
    public void Attachment_points_by_index(int index, bool missing, string error)
    {
        var instance = Instance("orc", bones: 2);

        var point = instance.GetBoneTrans(index);

        Assert.Equal(missing, point is null);
        // A valid index must also leave the log empty, so an error reported next to a correct
        // result would fail here.
        Assert.Equal(missing ? [error] : [], log.Conditions);
    }

    [Fact]
    public void An_instance_that_plays_by_itself_starts_its_default_clip_or_pose_when_enabled()
    {
        world.Frame();
        var playing = Instance("playing");
        playing._autoPlay = true;
        playing._defaultAnimName = "run";
        // The defaults have to be set before Init, which starts the clip. The name "run" is
        // resolved to index 1 and written back to the default index.
        playing.Init();
        var posed = Instance("posed");
        (posed._autoPlay, posed._defaultAnimIndex, posed._defaultAnimPoseFrame) = (true, 2, 4);
        posed.Init();

        Assert.Equal(("Run", 1, 1f), (playing.CurAnimName, playing._defaultAnimIndex, playing.AnimSpeed));
        // A default pose frame of 4 makes the instance hold that frame of clip 2 at speed 0
        // instead of playing it.
        Assert.Equal(("die", 4, 0f), (posed.CurAnimName, posed.CurFrame, posed.AnimSpeed));
    }

    [Fact]
    public void Reset_and_stop_leave_the_start_time_and_a_missing_renderer_is_reported()
    {
        var instance = Instance("orc");
        RunUntil(1);
        instance.Play("idle", 1f, false);
        instance.Stop();
        // The block is read before Reset overwrites it. Stop changes only the speed to 0 and keeps
        // idle's range of 60 frames.
        var stopped = Block(instance.Renderers![0]!, "_AnimInfo");
        // The null entry follows a valid renderer, so the test sees both the reported error and
        // that the first renderer is still updated.
        instance._renderers = [instance.Renderers![0], null];
        instance.Reset();

        Assert.Equal(new Vector4(1f, 0f, 0f, 60f), stopped);
        // The start time 1 survives Reset, while the frame range shrinks to one frame from 0.
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), Block(instance.Renderers![0]!, "_AnimTimeInfo"));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), Block(instance.Renderers![0]!, "_AnimInfo"));
        Assert.Equal(("", -1), (instance.CurAnimName, instance.CurAnimIndex));
        Assert.Equal(["The meshrenderer on orc has not been assigned. please check assets."], log.Conditions);
    }

    [Fact]
    public void A_timeline_track_poses_the_bound_instance_at_the_clip_frame()
    {
        var instance = Instance("boss");
        var timeline = new TimelineAsset("cut");
        var track = timeline.CreateTrack<AnimInstanceTrack>("boss");
        var clip = track.CreateClip<AnimInstanceClip>();
        ((AnimInstanceClip)clip.asset!).speed = 2f;
        ((AnimInstanceClip)clip.asset!).playName = "Run";
        var director = new SceneObject("director").AddComponent<PlayableDirector>();
        // The track is bound to the parent object if the instance has one, otherwise to the
        // instance's own object.
        director.SetGenericBinding(track, instance.sceneObject.transform.parent?.sceneObject ?? instance.sceneObject);
        director.Play(timeline);
        world.Frame(0.25);
        world.Frame(0.25);

        Assert.Equal("AnimInstance", clip.displayName);
        // Two frames of 0.25 s at clip speed 2 give 0.5 * 2 * 30 = 30, and 30 modulo the 20 frames
        // of "Run" is 10. The instance's own speed is 0 because the track poses it instead of
        // letting it play.
        Assert.Equal(("Run", 10, 0f), (instance.CurAnimName, instance.CurFrame, instance.AnimSpeed));
    }
}
