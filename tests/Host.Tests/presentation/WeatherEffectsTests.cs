using System.Numerics;
using Engine;
using TestSupport;
using WeathSystem;

namespace Host.Tests.presentation;

/// <summary>The camera rain, the wind-driven fire and the scrolling of a looping battle scene.</summary>
[Collection(EngineCollection.Name)]
public sealed class WeatherEffectsTests : IDisposable
{
    private readonly EngineRun run = new();

    public void Dispose()
    {
        WeatherSystem.instance = null;
        Application.Reset();
    }

    private static ParticlePush Entry(int index) => new()
    {
        m_MainColor = new Color(0.2f * (index + 1), 0.4f, 0.8f, 1f),
        m_position = new Vector3(index + 1, 0f, 0f),
        m_maxParticles = 300 + index,
        m_maxParticlesMiddle = 200 + index,
        m_maxParticlesLow = 100 + index,
        m_rateOverTime = 30f + index,
        m_rateOverTimeMiddle = 20f + index,
        m_rateOverTimeLow = 10f + index,
        m_startSpeed = 5f + index,
    };

    private static WeatherParticlsData Particles(SceneObject parent, string name, int entries)
    {
        var obj = new SceneObject(name, typeof(ParticleSystem), typeof(ParticleSystemRenderer), typeof(WeatherParticlsData));
        obj.transform.SetParent(parent.transform);
        var data = obj.GetComponent<WeatherParticlsData>()!;
        data.data = Enumerable.Range(0, entries).Select(Entry).ToArray();
        data.m_StartColor = data.m_UseTransform = data.m_EmissionEnable = data.m_StartSpeedEnable = true;
        return data;
    }

    private static WeatherRainEffect Rain(out WeatherParticlsData[] systems)
    {
        var root = new SceneObject("rain");
        root.SetActive(false);
        systems = [Particles(root, "drops", 3), Particles(root, "splashes", 3)];
        var rain = root.AddComponent<WeatherRainEffect>();
        root.SetActive(true);
        return rain;
    }

    private static Color MainColor(WeatherParticlsData data) => data.GetComponent<ParticleSystemRenderer>()!.material!.GetColor("_MainColor");

    [Fact]
    public void Clear_weather_stops_every_rain_system_and_smoothing_still_blends_towards_entry_zero()
    {
        var rain = Rain(out var systems);
        rain.RefreshInfo(2);
        var playing = systems.Select(s => s.System!.isPlaying).ToArray();

        rain.RefreshInfo(0);
        rain.smooth(0.5f);

        Assert.Equal([true, true], playing);
        Assert.All(systems, s => Assert.False(s.System!.isEmitting));
        Assert.All(systems, s => Assert.Equal(Color.Lerp(Color.clear, Entry(0).m_MainColor, 0.5f), MainColor(s)));
        Assert.All(systems, s => Assert.Equal(Vector3.Zero, s.transform.localPosition));
    }

    [Fact]
    public void A_rain_level_plays_its_entry_at_the_full_rate_and_the_next_change_starts_from_the_reached_place()
    {
        new SceneObject("main", typeof(Camera), typeof(SceneCameraManager)).GetComponent<SceneCameraManager>()!.GameQuality =
            SceneCameraManager.GameQualityEnum.Low;
        var rain = Rain(out var systems);

        rain.RefreshInfo(1);
        rain.smooth(1f);
        rain.SetPos(1);
        rain.RefreshInfo(3);
        rain.smooth(0.5f);

        var drops = systems[0];
        Assert.Equal(Entry(2).m_rateOverTime.constant, drops.System!.emission.rateOverTime.constant);
        Assert.Equal(Entry(2).m_startSpeed.constant, drops.System.main.startSpeed.constant);
        Assert.Equal(new Vector3(2f, 0f, 0f), drops.transform.localPosition);
        Assert.Equal(Color.Lerp(Entry(0).m_MainColor, Entry(2).m_MainColor, 0.5f), MainColor(drops));
    }

    private static (WeatherSystem Weather, WeatherFire Fire, WeatherParticlsData Flames) FireScene(int entries)
    {
        var weather = new SceneObject("WeatherSystem", typeof(WeatherSystem)).GetComponent<WeatherSystem>()!;
        weather.m_WindListInfo = Enumerable.Range(1, 4).Select(WeatherSystemTests.Wind).ToList();
        var root = new SceneObject("bonfire");
        root.SetActive(false);
        var flames = Particles(root, "flames", entries);
        var animation = root.AddComponent<Animation>();
        animation.AddClip(new AnimationClip("wind2", 1f), "wind2");
        var fire = root.AddComponent<WeatherFire>();
        root.SetActive(true);
        return (weather, fire, flames);
    }

    [Fact]
    public void The_fire_applies_a_wind_once_with_the_low_budget_at_quality_none()
    {
        new SceneObject("main", typeof(Camera), typeof(SceneCameraManager)).GetComponent<SceneCameraManager>()!.GameQuality =
            SceneCameraManager.GameQualityEnum.None;
        var (weather, fire, flames) = FireScene(4);
        run.Frame(0.02);
        weather.ToWind(2, 1f, 1f, 1f, false);

        weather.SetWindLevel(0.1f);
        var main = flames.System!.main;
        var firstMax = main.maxParticles;
        var firstRate = flames.System.emission.rateOverTime.constant;
        main.maxParticles = 7;
        weather.SetWindLevel(0.2f);

        Assert.Equal(102, firstMax);
        Assert.Equal(12f, firstRate);
        Assert.Equal(7, flames.System.main.maxParticles);
        Assert.Equal(2, fire.state);
        Assert.Equal(new Vector3(3f, 0f, 0f), flames.transform.localPosition);
        Assert.True(fire.FireCircleAnimation!.IsPlaying("wind2"));
        Assert.Equal(WrapMode.Loop, fire.FireCircleAnimation["wind2"]!.wrapMode);
    }

    [Fact]
    public void A_short_preset_array_skips_its_system_with_one_warning_and_a_missing_clip_is_warned_about()
    {
        Log.SetLogSwitcher(false, true, true);
        using var log = new LogCapture();
        var (weather, fire, flames) = FireScene(1);
        run.Frame(0.02);
        weather.ToWind(3, 1f, 1f, 1f, false);

        weather.SetWindLevel(0.1f);
        weather.ToWind(2, 1f, 1f, 1f, false);
        weather.SetWindLevel(0.1f);
        fire.state = 0;
        weather.SetWindLevel(0.2f);

        Assert.Single(log.Lines, line => line.Type == LogType.Warning && line.Condition.Contains("flames has no particle preset 2"));
        Assert.Contains("Wind3 Animation is Null!", log.Conditions);
        Assert.Equal(2, fire.state);
        Assert.Equal(Vector3.Zero, flames.transform.localPosition);
    }

    [Fact]
    public void The_fire_keeps_its_circle_colour_published_while_enabled()
    {
        var (_, fire, _) = FireScene(4);
        fire.FireCircleColor = new Color(0.5f, 0.25f, 0f, 1f);

        run.Frame(0.02);
        var published = Shader.GetGlobalColor("_BonfireAddColor");
        fire.enabled = false;
        fire.FireCircleColor = Color.white;
        run.Frame(0.02);

        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), published);
        Assert.Equal(published, Shader.GetGlobalColor("_BonfireAddColor"));
    }

    [Fact]
    public void The_cycle_scene_scrolls_its_materials_and_restarts_every_accumulator_past_the_limit()
    {
        var scene = new SceneObject("cycle");
        scene.SetActive(false);
        var setting = scene.AddComponent<CycleBattleSceneSpeedSetting>();
        setting.isCycleBattleScene = true;
        setting.cloundShadowSpeed = 1f;
        scene.SetActive(true);
        run.Frame(0.25);
        var shadow = Shader.GetGlobalFloat("_UpWaterShadowSpeed");
        setting.myUnderWaterDeltaTime = 5f;
        setting.myUpWaterDeltaTime = 21602500f;

        run.Frame(0.25);

        Assert.Equal(0.25f, shadow);
        Assert.Equal(0.9f, Shader.GetGlobalFloat("_lightCookMask"));
        Assert.Equal((0f, 0f, 0f), (setting.myShadowSpeedTime, setting.myUnderWaterDeltaTime, setting.myUpWaterDeltaTime));
    }

    [Fact]
    public void Leaving_the_cycle_scene_stops_the_scrolls_and_resets_the_animators()
    {
        var scene = new SceneObject("cycle");
        scene.SetActive(false);
        var setting = scene.AddComponent<CycleBattleSceneSpeedSetting>();
        setting.isCycleBattleScene = true;
        setting.waterMat = new Material("Unlit/Color");
        setting.staticObjsAnim = new SceneObject("rocks").AddComponent<Animator>();
        setting.underWaterSpeed = 2f;
        scene.SetActive(true);
        run.Frame(0.25);
        var animatorSpeed = setting.staticObjsAnim.speed;
        var scrolled = setting.waterMat.GetFloat("_UpWaterSpeed");

        scene.SetActive(false);

        Assert.Equal(2f, animatorSpeed);
        Assert.Equal(0.25f, scrolled);
        Assert.Equal(1f, setting.staticObjsAnim.speed);
        Assert.Equal(0f, setting.waterMat.GetFloat("_UpWaterSpeed"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_lightCookMask"));
    }
}
