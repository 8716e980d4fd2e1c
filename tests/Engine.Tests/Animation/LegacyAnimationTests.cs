using System.Numerics;
using LegacyAnimation = Engine.Animation;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LegacyAnimationTests
{
    private readonly EngineRun world = new();

    /// <summary>A 2-second clip moving the object's x from 0 to 10, and its child "arm" up from 0 to 4.</summary>
    private static AnimationClip Slide(WrapMode wrapMode = WrapMode.Default)
    {
        var clip = new AnimationClip("slide") { wrapMode = wrapMode };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 10f));
        clip.SetCurve("arm", "localPosition.y", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        return clip;
    }

    private static (SceneObject Obj, LegacyAnimation Animation) Animated(AnimationClip clip, bool playAutomatically = false)
    {
        var obj = new SceneObject("animated");
        new SceneObject("arm").transform.SetParent(obj.transform, false);
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.playAutomatically = playAutomatically;
        animation.AddClip(clip, clip.name);
        return (obj, animation);
    }

    [Fact]
    public void A_clip_played_once_poses_the_hierarchy_each_frame_and_stops_on_its_last_frame()
    {
        var (obj, animation) = Animated(Slide());
        Assert.Equal(2f, animation["slide"]!.length);
        Assert.True(animation.Play("slide"));
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(0.5f, animation["slide"]!.time);
        Assert.Equal(2.5f, obj.transform.localPosition.X, 4);
        Assert.Equal(1f, obj.transform.Find("arm")!.localPosition.Y, 4);

        for (var i = 0; i < 6; i++)
            world.Frame(0.25);
        Assert.False(animation.isPlaying);
        Assert.False(animation["slide"]!.enabled);
        Assert.Equal(0f, animation["slide"]!.time);
        Assert.Equal(10f, obj.transform.localPosition.X, 4);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 0.5f, true)]
    [InlineData(WrapMode.ClampForever, 2f, true)]
    [InlineData(WrapMode.Once, 0f, false)]
    public void The_wrap_mode_decides_what_happens_past_the_end(WrapMode wrapMode, float timeAfter, bool stillPlaying)
    {
        var (_, animation) = Animated(Slide(wrapMode));
        animation.Play("slide");
        for (var i = 0; i < 10; i++)
            world.Frame(0.25);
        Assert.Equal(timeAfter, animation["slide"]!.time, 4);
        Assert.Equal(stillPlaying, animation.IsPlaying("slide"));
    }

    [Fact]
    public void A_negative_speed_plays_the_clip_backwards_from_where_it_is_set()
    {
        var (obj, animation) = Animated(Slide());
        var state = animation["slide"]!;
        state.time = state.length;
        state.speed = -1f;
        animation.Play("slide");
        world.Frame(0.25);
        Assert.Equal(8.75f, obj.transform.localPosition.X, 4);
        for (var i = 0; i < 8; i++)
            world.Frame(0.25);
        Assert.False(state.enabled);
        Assert.Equal(0f, obj.transform.localPosition.X, 4);
    }

    [Fact]
    public void Playing_one_clip_stops_and_rewinds_the_others_and_unknown_names_play_nothing()
    {
        var (_, animation) = Animated(Slide(WrapMode.Loop));
        animation.AddClip(new AnimationClip("wave", 1f), "wave");
        animation.Play("slide");
        world.Frame(0.25);
        animation.Play("wave");
        Assert.False(animation.IsPlaying("slide"));
        Assert.Equal(0f, animation["slide"]!.time);
        Assert.True(animation.IsPlaying("wave"));
        Assert.False(animation.Play("missing"));
        Assert.Null(animation["missing"]);
    }

    [Fact]
    public void Sample_poses_the_playing_state_at_its_time_without_advancing_it()
    {
        var (obj, animation) = Animated(Slide());
        animation.Play("slide");
        animation["slide"]!.time = 1f;
        animation.Sample();
        Assert.Equal(5f, obj.transform.localPosition.X, 4);
        Assert.Equal(1f, animation["slide"]!.time);
    }

    [Fact]
    public void The_default_clip_plays_when_the_component_is_enabled()
    {
        var obj = new SceneObject("auto");
        obj.SetActive(false);
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.clip = Slide();
        obj.SetActive(true);
        Assert.True(animation.IsPlaying("slide"));
    }

    [Fact]
    public void Events_fire_once_as_playback_passes_them_and_again_on_every_loop()
    {
        var clip = Slide(WrapMode.Loop);
        clip.AddEvent(new AnimationEvent { time = 1f, functionName = "OnHit", stringParameter = "x" });
        clip.AddEvent(new AnimationEvent { time = 2f, functionName = "OnEnd" });
        var (obj, animation) = Animated(clip);
        var receiver = obj.AddComponent<AnimationReceiver>();
        animation.Play("slide");
        for (var i = 0; i < 4; i++)
            world.Frame(0.25);
        Assert.Equal(["hit:x"], receiver.received);
        for (var i = 0; i < 12; i++)
            world.Frame(0.25);
        Assert.Equal(["hit:x", "end", "hit:x", "end"], receiver.received);
    }

    [Fact]
    public void An_event_nobody_receives_is_logged_as_an_error()
    {
        var clip = new AnimationClip("beep", 1f);
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Nobody" });
        var (_, animation) = Animated(clip);
        var errors = new List<string>();
        Debug.LogCallback capture = (condition, _, type) =>
        {
            if (type == LogType.Error)
                errors.Add(condition);
        };
        Debug.logMessageReceived += capture;
        try
        {
            animation.Play("beep");
            world.Frame(0.25);
            world.Frame(0.25);
        }
        finally
        {
            Debug.logMessageReceived -= capture;
        }

        Assert.Single(errors, line => line.Contains("'Nobody'") && line.Contains("no receiver"));
    }

    [Fact]
    public void A_copy_plays_its_own_states()
    {
        var (obj, animation) = Animated(Slide());
        var copy = EngineObject.Instantiate(obj).GetComponent<LegacyAnimation>()!;
        copy.Play("slide");
        world.Frame(0.25);
        Assert.False(animation.IsPlaying("slide"));
        Assert.Equal(0.25f, copy["slide"]!.time);
        Assert.Equal(0f, animation["slide"]!.time);
    }

    [Fact]
    public void Unknown_properties_are_refused_and_removing_the_last_curve_empties_the_clip()
    {
        var clip = new AnimationClip("c");
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "color.r", AnimationCurve.Linear(0, 0, 1, 1)));
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "localPosition.w", AnimationCurve.Linear(0, 0, 1, 1)));
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 3, 90));
        Assert.Equal(3f, clip.length);
        clip.SetCurve("", "localEulerAngles.y", null);
        Assert.Equal(0f, clip.length);

        var target = new SceneObject("t");
        target.transform.localPosition = new Vector3(1, 2, 3);
        clip.SampleAnimation(target, 1f);
        Assert.Equal(new Vector3(1, 2, 3), target.transform.localPosition);
    }

    [Fact]
    public void A_cross_fade_blends_into_the_new_clip_and_stops_the_old_one()
    {
        var (obj, animation) = Animated(Slide(WrapMode.Loop));
        var hold = new AnimationClip("hold") { wrapMode = WrapMode.Loop };
        hold.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 20f, 2f, 20f));
        animation.AddClip(hold, "hold");
        animation.Play("slide");
        world.Frame(0.25);

        Assert.True(animation.CrossFade("hold", 0.5f));
        world.Frame(0.25);
        Assert.Equal(0.5f, animation["hold"]!.weight, 4);
        Assert.True(animation.IsPlaying("slide"));
        Assert.InRange(obj.transform.localPosition.X, 2.5f, 20f);
        world.Frame(0.25);

        Assert.False(animation.IsPlaying("slide"));
        Assert.Equal(20f, obj.transform.localPosition.X, 4);
        Assert.False(animation.CrossFade("missing"));
    }
}
