/*
 * Each test drives a weather system one fixed frame at a time and reads the outcome from its
 * fields, the scene objects and the global shader values. The constructor adds the component to an
 * inactive root, so a test can still assign cameras, templates, water or presets before Wake
 * activates it. After that the test calls the change methods and steps time with Frame. The static
 * instance, the ambient colour and the application state outlive a test, so Dispose restores them.
 * Preset and Wind are also used by the other weather tests.
 */
using System.Numerics;
using Engine;
using TestSupport;
using WaterSystem;
using WeathSystem;

namespace Host.Tests.presentation;

/// <summary>Weather and wind changes, time of day, lightning, the 3D rain and the water level of a scene's weather system.</summary>
[Collection(EngineCollection.Name)]
public sealed class WeatherSystemTests : IDisposable
{
    /// <summary>
    /// Frame counts in these tests rest on this step of 50 frames a second: a 0.5 s lightning
    /// interval is 25 frames and a 0.1 s flash is 5.
    /// </summary>
    private const double FrameTime = 0.02;

    private readonly EngineRun run = new();
    private readonly Color ambient = RenderSettings.ambientSkyColor;
    private readonly SceneObject root;
    private readonly WeatherSystem weather;

    public WeatherSystemTests()
    {
        WeatherSystem.instance = null;
        root = new SceneObject("WeatherSystem");
        // The root must be inactive before the component is added, otherwise the system would wake
        // with its fields still unset.
        root.SetActive(false);
        weather = root.AddComponent<WeatherSystem>();
        weather.m_Sun = new SceneObject("sun").AddComponent<Light>();
        // Only preset 1 has lightning, so a test gets flashes by changing to weather 1 and none by
        // staying on 0.
        weather.m_WeatherInfos = [Preset(lightning: false), Preset(lightning: true)];
        // List position and wind level differ on purpose: index 0 has level 1 and index 1 has
        // level 3, so a mix-up of the two shows.
        weather.m_WindListInfo = [Wind(1), Wind(3)];
    }

    public void Dispose()
    {
        RenderSettings.ambientSkyColor = ambient;
        WeatherSystem.instance = null;
        Application.Reset();
    }

    /// <summary>A preset whose sun goes from white at midnight to blue at the day's end at intensity 1.</summary>
    internal static WeatherInfo Preset(bool lightning)
    {
        var preset = DataAsset.CreateInstance<WeatherInfo>();
        preset.m_TimeDayColor.colorKeys = [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.blue, 1f)];
        // The curve is flat at 1, so any other sun intensity comes from something else, such as a
        // flash.
        preset.m_SunIntensity = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        preset.m_useLighting = lightning;
        preset.m_LightingColor = new Color(0.9f, 0.8f, 1f, 1f);
        // Equal minimum and maximum leave no random spread, which makes the flash timing
        // repeatable.
        preset.m_LightingIntervalTimeMin = preset.m_LightingIntervalTimeMax = 0.5f;
        preset.m_LightingLifeMinTime = preset.m_LightingLifeMaxTime = 0.1f;
        return preset;
    }

    internal static WeatherWindInfo Wind(int level)
    {
        var wind = DataAsset.CreateInstance<WeatherWindInfo>();
        wind.m_WindLevel = level;
        return wind;
    }

    private void Wake() => root.SetActive(true);

    private void Frame() => run.Frame(FrameTime);

    /// <summary>
    /// Assigns the three water fields and hands back two of them. Tests call it before Wake, and
    /// those that leave it out run with no water component.
    /// </summary>
    private (Transform Height, SceneObject Shown) WithWater()
    {
        weather.m_WaterContorller = new SceneObject("sea").AddComponent<Water>();
        weather.m_ToWaterHeightTransform = new SceneObject("height").transform;
        weather.m_HeightToActive = new SceneObject("full water");
        return (weather.m_ToWaterHeightTransform, weather.m_HeightToActive);
    }

    [Fact]
    public void An_automatic_weather_change_completes_on_its_101st_frame_and_runs_its_callback_once()
    {
        // Template and camera are assigned before Wake so that a rain effect exists to receive the
        // colour.
        var rain = RainTemplate(out var entryColor);
        weather.m_RainTemplate = rain;
        weather.m_Camera = new SceneObject("camera").AddComponent<Camera>();
        Wake();
        var calls = new List<int>();

        weather.ToWeather(1, true, () => calls.Add(Time.frameCount));
        var started = Time.frameCount;
        // Running 120 frames goes well past the end of the change, so a callback that fired twice
        // would add a second entry to the list.
        for (var i = 0; i < 120; i++)
            Frame();

        Assert.Equal([started + 101], calls);
        // The blend level is back at 0 once the change is over, while the current weather has
        // moved to the target index.
        Assert.Equal(0f, weather.m_WeathLevel);
        Assert.Equal(1, weather.m_CurrentWeather);
        Assert.False(weather.m_WeatherRun);
        // The rain remembers the colour it was given at level 1, exactly the entry's.
        Assert.Equal(entryColor, weather.m_RainEffect!.ParticleSystems[0].maincolor);
    }

    [Fact]
    public void An_instant_change_calls_back_within_the_call_and_an_unknown_preset_is_ignored_with_its_callback()
    {
        Wake();
        var calls = new List<string>();

        weather.ToWeather(1, false, () => calls.Add("cb"));
        // The list is copied before any frame runs, which proves that the callback came from
        // inside the ToWeather call.
        var heard = calls.ToArray();
        // Index 5 is outside the two presets. The five frames that follow give a wrongly accepted
        // change the chance to start.
        weather.ToWeather(5, true, () => calls.Add("cb2"));
        for (var i = 0; i < 5; i++)
            Frame();
        weather.ToWeather(0, false, null);

        Assert.Equal(["cb"], heard);
        Assert.Equal(["cb"], calls);
        Assert.Equal(0, weather.m_CurrentWeather);
        Assert.Null(weather.weatherCallback);
    }

    [Fact]
    public void A_manual_wind_change_waits_for_the_scripts_and_blends_level_and_size_halfway()
    {
        Wake();

        // The arguments are the wind index, size, noise scale, speed and whether the change runs
        // by itself. With false, frames do not advance it, so the controller is still 0 after five
        // of them, and only SetWindLevel moves the blend.
        weather.ToWind(1, 4f, 1f, 1f, false);
        for (var i = 0; i < 5; i++)
            Frame();
        var controller = weather.GetWindController();
        weather.SetWindLevel(0.5f);

        Assert.Equal(0f, controller);
        // Halfway from level 1 to level 3 is 2, and halfway from size 0 to size 4 is also 2.
        Assert.Equal(2f, weather.GetWindLevel());
        Assert.Equal(2f, Shader.GetGlobalFloat("_WindSize"));
        // With no m_WindDirect transform assigned, the published direction points along negative
        // Z.
        Assert.Equal(new Vector4(0f, 0f, -1f, 0f), Shader.GetGlobalVector("_WindDirect"));
    }

    [Fact]
    public void An_automatic_wind_change_ends_at_the_target_and_publishes_its_direction()
    {
        weather.m_WindDirect = new SceneObject("wind").transform;
        // A quarter turn about Y swings the forward axis from Z to X, hence the expected direction
        // of X 1 and Z 0.
        weather.m_WindDirect.rotation = Quaternion.Euler(0f, 90f, 0f);
        Wake();

        weather.ToWind(1, 4f, 2f, 3f, true);
        // 110 frames take 2.2 s, enough for the automatic change to reach its target and clear
        // m_WindRun.
        for (var i = 0; i < 110; i++)
            Frame();

        // The current wind is the list index 1, whereas GetWindLevel gives 3, the level stored in
        // that entry.
        Assert.Equal(1, weather.m_CurrentWind);
        Assert.False(weather.m_WindRun);
        Assert.Equal(3f, weather.GetWindLevel());
        Assert.Equal(4f, Shader.GetGlobalFloat("_WindSize"));
        Assert.Equal(2f, Shader.GetGlobalFloat("_WindNoiseScale"));
        Assert.Equal(3f, Shader.GetGlobalFloat("_WindSpeed"));
        var direction = Shader.GetGlobalVector("_WindDirect");
        Assert.Equal(1f, direction.X, 5);
        Assert.Equal(0f, direction.Z, 5);
    }

    [Fact]
    public void Wind_effects_replace_each_other_before_the_camera_and_follow_the_effects_to_a_new_camera()
    {
        weather.m_Camera = new SceneObject("camera").AddComponent<Camera>();
        weather.m_RainTemplate = RainTemplate(out _);
        weather.m_WindListInfo[0].m_WindEffect = SceneObject.CreateDetached("breeze");
        weather.m_WindListInfo[1].m_WindEffect = SceneObject.CreateDetached("gale");
        Wake();
        weather.ToWind(0, 1f, 1f, 1f, false);
        // The reference is kept because the next change replaces m_WindEffect, and the test must
        // still ask whether the old object is alive.
        var breeze = weather.m_WindEffect!;
        weather.ToWind(1, 1f, 1f, 1f, false);
        var next = new SceneObject("next camera").AddComponent<Camera>();
        next.transform.position = new Vector3(5f, 5f, 5f);

        weather.ToNewCamera(next);
        Frame();

        Assert.False(breeze.IsAlive());
        // The "(Clone)" suffix shows that the system holds a copy and leaves the template itself
        // out of the scene.
        Assert.Equal("gale(Clone)", weather.m_WindEffect!.name);
        Assert.Same(next.transform, weather.m_WindEffect.transform.parent);
        Assert.Same(next.transform, weather.m_RainEffect!.transform.parent);
        Assert.Equal(next.transform.position, weather.m_RainEffect.transform.position);
        // A null camera is ignored and the last one stays in use.
        weather.ToNewCamera(null);
        Assert.Same(next, weather.m_Camera);
    }

    [Fact]
    public void Half_past_noon_is_just_over_half_the_day_and_colours_the_sun_there()
    {
        Wake();

        weather.GoTime(12, 30);

        // (12 + 30 / 60) / 24 = 0.5208333, and the sun colour is read from the preset's gradient
        // at that same fraction.
        Assert.Equal(0.5208333f, weather.m_Time, 6);
        Assert.Equal(Color.Lerp(Color.white, Color.blue, 0.5208333f).b, weather.m_Sun!.color.b, 5);
        Assert.Equal(1f, weather.m_Sun.intensity);
        Assert.Equal(1f, Shader.GetGlobalFloat("_GlobleLighttEnable"));
    }

    [Fact]
    public void Without_presets_the_sun_wind_and_weather_steps_do_nothing()
    {
        weather.m_WeatherInfos = [];
        weather.m_WindListInfo = [];
        Wake();

        weather.GoTime(6, 0);
        weather.SetWindLevel(0.5f);
        weather.ToWind(0, 1f, 1f, 1f, true);
        weather.ToWeather(0, true, null);
        Frame();

        // 6:00 would be 0.25 of the day, so a time of 0 shows that GoTime stores nothing when
        // there is no preset to apply.
        Assert.Equal(0f, weather.m_Time);
        Assert.Equal(0f, weather.GetWindLevel());
        Assert.Equal(Color.white, weather.m_Sun!.color);
    }

    /// <summary>
    /// Level 0 puts the height at -7.75 and level 1 at 0.17. The last column is whether the full
    /// water object is active, and times repeats the call, so the second row checks the state after
    /// level 1 has been set twice.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, -7.75f, false)]
    [InlineData(1f, 2, 0.17f, true)]
    public void Setting_the_water_level_at_once_places_the_height_and_the_full_water_object(float level, int times, float y, bool shown)
    {
        var (height, full) = WithWater();
        Wake();

        for (var i = 0; i < times; i++)
            weather.SetWaterHeightValue(level);

        Assert.Equal(y, height.position.Y, 5);
        Assert.Equal(shown, full.activeSelf);
    }

    [Fact]
    public void A_water_glide_hides_the_full_water_object_and_ends_exactly_on_the_target()
    {
        var (height, full) = WithWater();
        Wake();
        var shownWhileGliding = new List<bool>();

        // Unlike SetWaterHeightValue, this only starts a glide, and frames carry it on while
        // m_WaterState is true.
        weather.SetWaterHeight(0);
        var frames = 0;
        // The cap of 1000 frames turns a glide that does not end into a failed count instead of a
        // hanging test.
        while (weather.m_WaterState && frames < 1000)
        {
            Frame();
            frames++;
            shownWhileGliding.Add(full.activeSelf);
        }

        // 313 frames of 0.02 s make a glide of 6.26 s. The two checks after it compare without
        // tolerance, because the last step must land on the target and not just near it.
        Assert.Equal(313, frames);
        Assert.Equal(0f, weather.m_WaterHeight);
        Assert.Equal(-7.75f, height.position.Y);
        Assert.DoesNotContain(true, shownWhileGliding);
    }

    [Fact]
    public void Without_a_water_component_the_level_is_left_alone()
    {
        Wake();

        weather.SetWaterHeightValue(0f);
        weather.SetWaterHeight(0);

        // The level keeps its starting value of 1, and no glide begins.
        Assert.Equal(1f, weather.m_WaterHeight);
        Assert.False(weather.m_WaterState);
    }

    /// <summary>
    /// The level is an index into the presets. Speeds come from the vector (1, 2, 3) in reverse:
    /// weather 1 takes Z = 3, weather 2 takes Y = 2 and weather 3 takes X = 1. Weathers 1 and 2
    /// tilt by 10 degrees and weather 3 by 30. High quality gives rate 1 and 200 particles, Middle
    /// half of both, and Low and None give zero.
    /// </summary>
    [Theory]
    [InlineData(2, SceneCameraManager.GameQualityEnum.Low, 10f, 2f, 0f, 0)]
    [InlineData(1, SceneCameraManager.GameQualityEnum.None, 10f, 3f, 0f, 0)]
    [InlineData(3, SceneCameraManager.GameQualityEnum.High, 30f, 1f, 1f, 200)]
    [InlineData(3, SceneCameraManager.GameQualityEnum.Middle, 30f, 1f, 0.5f, 100)]
    public void The_3d_rain_takes_its_tilt_and_speed_from_the_weather_and_its_budget_from_the_quality(
        int level, SceneCameraManager.GameQualityEnum quality, float tilt, float speed, float rate, int max)
    {
        new SceneObject("main", typeof(Camera), typeof(SceneCameraManager)).GetComponent<SceneCameraManager>()!.GameQuality = quality;
        var (plane, plane01) = With3DRain();
        // Four presets are needed because weather 3 would be ignored as unknown with the two from
        // the constructor.
        weather.m_WeatherInfos = [Preset(false), Preset(false), Preset(false), Preset(false)];
        Wake();

        weather.ToWeather(level, false, null);
        Frame();

        Assert.Equal(tilt, weather.m_Rain3D!.transform.localEulerAngles.X, 3);
        foreach (var system in new[] { plane, plane01 })
        {
            Assert.Equal(speed, system.main.simulationSpeed);
            Assert.Equal(rate, system.emission.rateOverTime.constant);
            Assert.Equal(max, system.main.maxParticles);
        }
    }

    [Fact]
    public void Clear_weather_silences_the_3d_rain_and_the_volume_follows_the_camera_over_the_water()
    {
        var (plane, _) = With3DRain();
        WithWater();
        weather.m_Camera = new SceneObject("camera").AddComponent<Camera>();
        weather.m_Camera.transform.position = new Vector3(3f, 10f, 4f);
        weather.m_WeatherInfos = [Preset(false), Preset(false), Preset(false)];
        Wake();

        weather.ToWeather(2, false, null);
        Frame();
        Frame();
        // Count, position and tilt are read while it still rains, before the change to weather 0
        // alters the systems. No SceneCameraManager is created here, and the budget is then 200,
        // the same as for High.
        var rainingMax = plane.main.maxParticles;
        var position = weather.m_Rain3D!.transform.position;
        var planeTilt = plane.transform.eulerAngles.X;
        weather.ToWeather(0, false, null);
        Frame();

        Assert.Equal(200, rainingMax);
        // X follows the camera, Y is 0 instead of the camera's 10, and Z lies 7.07 ahead of the
        // camera's 4.
        Assert.Equal(new Vector3(3f, 0f, 4f + 7.07f), position, new Vector3Comparer(1e-4f));
        Assert.Equal(0, plane.main.maxParticles);
        Assert.Equal(90f, planeTilt, 3);
    }

    [Fact]
    public void A_flash_of_a_stormy_preset_lights_the_sun_then_restores_it()
    {
        Wake();
        weather.ToWeather(1, false, null);
        var frames = 0;
        // An intensity of 10 marks a flash, since the preset's own curve gives 1. The counter
        // rises only when the first condition holds, so it equals the frames run, and 200 of them
        // cover the 25-frame interval many times over.
        while (weather.m_Sun!.intensity != 10f && frames++ < 200)
            Frame();
        // The colour must be taken during the flash, as it is restored when the flash ends.
        var flashColor = weather.m_Sun.color;
        frames = 0;
        while (weather.m_Sun.intensity == 10f && frames++ < 200)
            Frame();

        Assert.Equal(weather.m_WeatherInfos[1].m_LightingColor, flashColor);
        Assert.Equal(1f, weather.m_Sun.intensity);
        Assert.Equal(Color.white, weather.m_Sun.color);
        // A 0.1 s flash lasts about 5 frames of 0.02 s, and the range leaves room for where its
        // ends fall. A flash that did not end would run to the loop's limit and fail here.
        Assert.InRange(frames, 4, 7);
    }

    [Fact]
    public void A_destroyed_system_hands_the_registration_to_the_next_one_that_wakes()
    {
        Wake();
        // Read before the destruction, to show that the first system really held the registration
        // that the second one takes over.
        var first = WeatherSystem.instance;
        EngineObject.Destroy(root);
        Frame();

        var second = new SceneObject("next", typeof(WeatherSystem)).GetComponent<WeatherSystem>();

        Assert.Same(weather, first);
        Assert.Same(second, WeatherSystem.instance);
    }

    [Fact]
    public void Weather_objects_hear_each_wind_update_until_they_are_destroyed()
    {
        Wake();
        var listener = new SceneObject("listener").AddComponent<CountingWeatherObject>();
        Frame();

        weather.SetWindLevel(0.2f);
        EngineObject.Destroy(listener.sceneObject);
        Frame();
        weather.SetWindLevel(0.4f);

        // Only the update to 0.2 is heard. The frames add nothing, and the update to 0.4 comes
        // after the listener is destroyed.
        Assert.Equal(1, listener.heard);
    }

    /// <summary>
    /// Both particle systems are children of the rain object, so moving or tilting it carries them
    /// along. The speed vector and the two rotations hold distinct numbers, which lets a test tell
    /// which one was picked.
    /// </summary>
    private (ParticleSystem Plane, ParticleSystem Plane01) With3DRain()
    {
        weather.m_Rain3D = new SceneObject("rain 3d");
        var plane = new SceneObject("plane", typeof(ParticleSystem));
        var plane01 = new SceneObject("plane01", typeof(ParticleSystem));
        plane.transform.SetParent(weather.m_Rain3D.transform);
        plane01.transform.SetParent(weather.m_Rain3D.transform);
        weather.m_Rain3DPlane = plane.GetComponent<ParticleSystem>();
        weather.m_Rain3DPlane01 = plane01.GetComponent<ParticleSystem>();
        weather.m_Rain3DMat01 = new Material("Unlit/Color");
        weather.m_Rain3DMat02 = new Material("Unlit/Color");
        weather.m_Rain3DMat03 = new Material("Unlit/Color");
        weather.m_Rain3DSpeed = new Vector3(1f, 2f, 3f);
        weather.m_Rain3DLeve1Rotate = new Vector3(10f, 0f, 0f);
        weather.m_Rain3DLeve23Rotate = new Vector3(30f, 0f, 0f);
        return (weather.m_Rain3DPlane!, weather.m_Rain3DPlane01!);
    }

    /// <summary>A rain template with one coloured particle system; its first entry's colour comes back through <paramref name="entryColor"/>.</summary>
    private static SceneObject RainTemplate(out Color entryColor)
    {
        entryColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var template = SceneObject.CreateDetached("rain", typeof(WeatherRainEffect));
        var drops = SceneObject.CreateDetached("drops", typeof(ParticleSystem), typeof(ParticleSystemRenderer), typeof(WeatherParticlsData));
        // The drops hang below the template, so a copy of the template brings the particle system
        // and its colour data with it.
        drops.transform.SetParent(template.transform);
        var data = drops.GetComponent<WeatherParticlsData>()!;
        data.m_StartColor = true;
        data.data = [new ParticlePush { m_MainColor = entryColor }];
        return template;
    }

    private sealed class CountingWeatherObject : WeatherObject
    {
        public int heard;

        public override void RefreshInfo() => heard++;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < tolerance;

        /// <summary>
        /// Values that are equal within a tolerance cannot be given matching hashes from their
        /// coordinates, so one constant keeps the rule that equal items share a hash.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
