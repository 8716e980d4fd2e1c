using Engine;
using Engine.Audio;
using TestSupport;
using TimeLineExtensions;
using WaterSystem;
using WeathSystem;

namespace Host.Tests.presentation;

/// <summary>The program's own timeline tracks played by a real director, the delayed water-level run and the script binding helpers.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneTimelineTracksTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly TimelineAsset timeline = new("cut");
    private readonly PlayableDirector director;

    public SceneTimelineTracksTests() => director = IdleDirector();

    /// <summary>A director that waits to be told to play.</summary>
    internal static PlayableDirector IdleDirector()
    {
        var obj = new SceneObject("director");
        obj.SetActive(false);
        var idle = obj.AddComponent<PlayableDirector>();
        idle.playOnAwake = false;
        obj.SetActive(true);
        return idle;
    }

    public void Dispose()
    {
        WeatherSystem.instance = null;
        LaunchModuleManager.Instance = null;
        TimerManager.Instance.Release();
        Application.Reset();
    }

    private void Frame(float seconds = 0.02f)
    {
        run.Frame(seconds);
        TimerManager.Instance.OnUpdate(seconds);
    }

    private double RootSpeed => director.playableGraph!.GetRootPlayable(0).GetSpeed();

    [Fact]
    public void Slow_motion_plays_the_timeline_at_the_weighted_clip_speed_and_pausing_restores_it()
    {
        var track = timeline.CreateTrack<BulletTimeTrack>("slow");
        var clip = track.CreateClip<BulletTimePlayableAsset>();
        ((BulletTimePlayableAsset)clip.asset!).template._time = 0.2f;
        clip.duration = 2;
        clip.easeInDuration = 1;
        director.playableAsset = timeline;
        director.Play();

        director.time = 1.5;
        director.Evaluate();
        var full = RootSpeed;
        director.time = 0.5;
        director.Evaluate();
        var half = RootSpeed;
        director.Pause();

        Assert.Equal(0.2, full, 5);
        Assert.Equal(0.6, half, 5);
        Assert.Equal(1, RootSpeed);
        Assert.Equal(18, (int)clip.clipCaps);
    }

    [Fact]
    public void An_effect_clip_hides_its_object_when_the_clip_pauses_and_starts_particles_when_it_plays()
    {
        var hidden = new SceneObject("smoke");
        var shown = new SceneObject("sparks", typeof(ParticleSystem));
        shown.SetActive(false);
        var track = timeline.CreateTrack<EffcetPlayPlayableTrack>("effects");
        var hide = track.CreateClip<EffectPlayPlayableAsset>();
        hide.duration = 0.1;
        var hideAsset = (EffectPlayPlayableAsset)hide.asset!;
        hideAsset.m_EffectObj = new ExposedReference<SceneObject> { exposedName = "smoke" };
        hideAsset.m_EffcetPlayTiming = EffcetPlayTiming.OnClipPause;
        hideAsset.m_Active = false;
        var show = track.CreateClip<EffectPlayPlayableAsset>();
        var showAsset = (EffectPlayPlayableAsset)show.asset!;
        showAsset.m_EffectObj = new ExposedReference<SceneObject> { defaultValue = shown };
        showAsset.m_PlayParticles = true;
        director.SetReferenceValue("smoke", hidden);
        director.playableAsset = timeline;

        director.Play();
        var whilePlaying = hidden.activeSelf;
        Frame(0.05f);
        Frame(0.1f);

        Assert.True(whilePlaying);
        Assert.False(hidden.activeSelf);
        Assert.True(shown.activeSelf);
        Assert.True(shown.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void A_weather_clip_on_an_unbound_track_logs_its_error_every_processed_frame()
    {
        using var log = new LogCapture();
        timeline.CreateTrack<WeatherPlayableTrack>("weather").CreateClip<WeatherPlayableAsset>();
        director.playableAsset = timeline;
        director.Play();

        Frame();
        Frame();
        Frame();

        Assert.Equal(3, log.Lines.Count(line => line.Type == LogType.Error && line.Condition == "timeline没有找到天气的控制器"));
    }

    [Fact]
    public void A_weather_clip_hands_its_curve_to_the_bound_controller_without_error()
    {
        using var log = new LogCapture();
        var track = timeline.CreateTrack<WeatherPlayableTrack>("weather");
        var asset = (WeatherPlayableAsset)track.CreateClip<WeatherPlayableAsset>().asset!;
        asset.m_Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var controller = new SceneObject("weather timeline").AddComponent<WeatherTimeLine>();
        director.SetGenericBinding(track, controller);
        director.playableAsset = timeline;
        director.Play();

        Frame();

        Assert.DoesNotContain(log.Lines, line => line.Type == LogType.Error);
        Assert.Same(asset.m_Curve, asset.behav.data);
    }

    [Fact]
    public void The_water_level_run_waits_its_delay_then_follows_its_curve_for_its_length()
    {
        var weatherObject = new SceneObject("WeatherSystem", typeof(WeatherSystem));
        var container = new SceneObject("SceneContainer");
        var scene = new SceneObject("LandCityScene(Clone)");
        var land = new SceneObject("LandCity");
        scene.transform.SetParent(container.transform);
        land.transform.SetParent(scene.transform);
        weatherObject.transform.SetParent(land.transform);
        var weather = weatherObject.GetComponent<WeatherSystem>()!;
        weather.m_WaterContorller = new SceneObject("sea").AddComponent<Water>();
        weather.m_ToWaterHeightTransform = new SceneObject("height").transform;
        weather.SetWaterHeightValue(0f);
        var timelineRun = new SceneObject("weather timeline").AddComponent<WeatherTimeLine>();
        timelineRun.anim = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        var levels = new List<(float Time, float Level)>();
        for (var i = 0; i < 1100; i++)
        {
            Frame();
            levels.Add((Time.time, weather.m_WaterHeight));
        }

        Assert.Same(weather, timelineRun.WeatherSystem);
        Assert.All(levels.Where(l => l.Time < 17f), l => Assert.Equal(0f, l.Level));
        Assert.Contains(levels, l => l.Time is > 17.5f and < 19.5f && l.Level is > 0f and < 1f);
        Assert.All(levels.Where(l => l.Time > 20.05f), l => Assert.Equal(1f, l.Level));
        Assert.False(timelineRun.m_run);
        Assert.Equal(1f, timelineRun.value);
    }

    [Fact]
    public void A_water_level_run_destroyed_during_its_delay_never_starts()
    {
        var timelineRun = new SceneObject("weather timeline").AddComponent<WeatherTimeLine>();
        timelineRun.m_delayTime = 0.1f;
        Frame();

        EngineObject.Destroy(timelineRun.sceneObject);
        for (var i = 0; i < 10; i++)
            Frame();

        Assert.False(timelineRun.m_run);
    }

    [Fact]
    public void The_scripts_bind_only_camera_outputs_and_give_bound_audio_sources_the_effect_volume()
    {
        var cameraTrack = timeline.CreateTrack<AnimationTrack>("camera");
        var otherTrack = timeline.CreateTrack<AnimationTrack>("hero");
        var audioTrack = timeline.CreateTrack<AudioTrack>("sound");
        var unboundAudio = timeline.CreateTrack<AudioTrack>("unbound sound");
        director.playableAsset = timeline;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        director.SetGenericBinding(audioTrack, source);
        var camera = new SceneObject("P_Camera").AddComponent<Camera>();
        camera.transform.SetParent(director.transform);
        _ = new LaunchModuleManager().Add<AudioModule>();
        GameLauncher.AudioModule!.VolumeAudio = 0.4f;

        TimeLineUtil.SetCamera(camera, director);
        TimeLineUtil.SetTimeLineAudioValue(director);

        Assert.Same(camera, director.GetGenericBinding(cameraTrack));
        Assert.Null(director.GetGenericBinding(otherTrack));
        Assert.Null(director.GetGenericBinding(unboundAudio));
        Assert.Equal(0.4f, source.volume);
        Assert.Same(camera, TimeLineUtil.CheckTimeLineWeather(director));
        Assert.Null(TimeLineUtil.CheckTimeLineWeather(null));
        Assert.Null(TimeLineUtil.CheckTimeLineWeather(new SceneObject("bare").AddComponent<PlayableDirector>()));
    }

    [Fact]
    public void A_spring_bone_clip_holds_the_simulation_while_it_plays_and_releases_it_when_destroyed()
    {
        var bones = new SceneObject("tail").AddComponent<SpringBone>();
        var track = timeline.CreateTrack<SpringBonePlayableTrack>("tail");
        track.CreateClip<SpringBonePlayableAsset>();
        director.SetGenericBinding(track, bones);
        director.playableAsset = timeline;
        director.Play();

        Frame();
        var held = bones.m_Run;
        director.Stop();

        Assert.False(held);
        Assert.True(bones.m_Run);
    }
}
