using System.Numerics;
using Engine;
using Engine.Networking;
using Engine.UI;

namespace Host.Tests.core.Extensions;

[Collection(EngineCollection.Name)]
public sealed class EngineExtensionAnimationTests
{
    private readonly EngineRun run = new();

    /// <summary>An object with a legacy animation holding "open": x from 0 to 10 over 2 seconds.</summary>
    private static Animation Door()
    {
        var clip = new AnimationClip("open");
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 10f));
        var animation = new SceneObject("door").AddComponent<Animation>();
        animation.AddClip(clip, "open");
        return animation;
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f, true)]
    [InlineData(1.005f, 0.5f, 1.005f, false)]
    [InlineData(1.02f, 0.5f, 1f, true)]
    [InlineData(0f, 1f, 2f, true)]
    public void Play_with_progress_starts_from_that_point_unless_already_there(float timeBefore, float progress, float timeAfter, bool plays)
    {
        var animation = Door();
        var state = animation["open"]!;
        state.time = timeBefore;
        state.speed = 3f;
        animation.Play("open", progress);
        Assert.Equal(timeAfter, state.time);
        Assert.Equal(plays, state.enabled);
        Assert.Equal(plays ? 1f : 3f, state.speed);
    }

    [Fact]
    public void Play_with_progress_advances_with_the_frames()
    {
        var animation = Door();
        animation.Play("open", 0.25f);
        run.Frame(0.25);
        Assert.Equal(3.75f, animation.transform.localPosition.X, 4);
        animation.Play("missing", 0.5f);
        Assert.Equal(2f, animation.GetAnimationLengthByName("open"));
        Assert.Equal(0f, animation.GetAnimationLengthByName("missing"));
    }

    [Fact]
    public void Reset_shows_the_first_frame_and_stays_there()
    {
        var animation = Door();
        animation.transform.localPosition = new Vector3(7, 0, 0);
        animation.Reset("open");
        Assert.Equal(0f, animation.transform.localPosition.X);
        Assert.False(animation.IsPlaying("open"));
        run.Frame(0.25);
        Assert.Equal(0f, animation.transform.localPosition.X);
        Assert.Throws<NullReferenceException>(() => animation.Reset("missing"));
    }

    [Fact]
    public void PlayReset_rewinds_to_normal_speed_and_RewindPlay_runs_backwards_from_the_end()
    {
        var animation = Door();
        var state = animation["open"]!;
        state.time = 1.5f;
        state.speed = 2f;
        animation.PlayReset("open", isReset: true);
        Assert.Equal((0f, 1f, true), (state.time, state.speed, state.enabled));

        animation.RewindPlay("open");
        run.Frame(0.25);
        run.Frame(0.25);
        Assert.Equal(1.5f, state.time, 4);
        Assert.Equal(7.5f, animation.transform.localPosition.X, 4);
        animation.PlayReset("missing", true);
        animation.RewindPlay("missing");
    }

    [Fact]
    public void First_and_last_frames_are_sampled_without_playing()
    {
        var animation = Door();
        animation.SimpleLastFrame("open");
        Assert.Equal(10f, animation.transform.localPosition.X);
        animation.SimpleFirstFrame("open");
        Assert.Equal(0f, animation.transform.localPosition.X);
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void Skeleton_lengths_come_from_the_skeletons_table()
    {
        var graphic = new SceneObject("hero").AddComponent<SkeletonGraphic>();
        Assert.Equal(0f, graphic.GetSkeletonAnimationLengthByName("idle"));
        graphic.skeletonData = new SkeletonData("hero");
        graphic.skeletonData.AddAnimation("idle", 1.25f);
        Assert.Equal(1.25f, graphic.GetSkeletonAnimationLengthByName("idle"));
        Assert.Equal(0f, graphic.GetSkeletonAnimationLengthByName("walk"));
    }

    [Fact]
    public void Generic_bindings_go_to_the_named_track_of_the_named_timeline()
    {
        var timeline = new TimelineAsset("battle_intro");
        var camera = timeline.CreateTrack<AnimationTrack>("Camera");
        var hero = timeline.CreateTrack<AnimationTrack>("Hero");
        var director = new SceneObject("director").AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        var target = new SceneObject("hero", typeof(Animator)).GetComponent<Animator>()!;

        Assert.False(director.TrySetGenericBinding("other", "Hero", target));
        Assert.False(director.TrySetGenericBinding("battle_intro", "Nobody", target));
        Assert.True(director.TrySetGenericBinding("battle_intro", "Hero", target));
        Assert.Same(target, director.GetGenericBinding(hero));
        Assert.Null(director.GetGenericBinding(camera));
    }

    [Fact]
    public void Particle_colours_and_lenses_are_set_only_on_live_objects()
    {
        var particles = new SceneObject("fx").AddComponent<ParticleSystem>();
        particles.SetParticleColor(Color.green);
        Assert.Equal(Color.green, particles.main.startColor.color);
        var virtualCamera = new SceneObject("vcam").AddComponent<VirtualCamera>();
        virtualCamera.SetFov(35f);
        Assert.Equal(35f, virtualCamera.lens.fieldOfView);

        EngineObject.DestroyImmediate(particles.sceneObject);
        particles.SetParticleColor(Color.red);
        Assert.Equal(Color.green, particles.main.startColor.color);
        ((VirtualCamera?)null).SetFov(10f);
    }

    [Fact]
    public void Form_fields_need_a_name_and_a_value()
    {
        var form = new WebForm();
        form.AddFieldExt("a", "1");
        form.AddFieldExt("", "2");
        form.AddFieldExt("c", "");
        form.AddFieldExt(null, null);
        Assert.Equal([("a", "1")], form.Fields);
        Assert.Equal(0, new DownloadHandlerBuffer().GetDownloadHandlerDataByteArrayLength());
    }

    [Fact]
    public void Ui_sprites_come_from_the_built_in_resources()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"host-tests-sprites-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(folder, "Sprites", "UI"));
        File.WriteAllBytes(Path.Combine(folder, "Sprites", "UI", "icon.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg=="));
        Resources.folder = folder;
        try
        {
            var image = new SceneObject("icon", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
            image.LoadAsync("missing");
            Assert.Null(image.sprite);
            image.LoadAsync("icon");
            Assert.Equal(2, image.sprite!.texture.width);
            ((Image?)null).LoadAsync("icon");
        }
        finally
        {
            Resources.folder = null;
            Directory.Delete(folder, true);
        }
    }
}
