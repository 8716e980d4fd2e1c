/*
 * Lua scripts run here against live engine objects, to pin what the registered script classes let
 * them reach. The constructor registers those classes before it creates the Lua environment, and
 * each test then builds its component, runs one chunk and checks the returned values as well as
 * the C# fields. Dispose puts back the ambient colour, the static weather instance and the
 * application state, which other tests in the collection share.
 */
using Engine;
using Lunet;
using TestSupport;
using WeathSystem;

namespace Host.Tests.presentation;

/// <summary>The scripts drive the weather, the environment presets and the timeline helpers through their registered members.</summary>
[Collection(EngineCollection.Name)]
public sealed class WeatherScriptReachTests : IDisposable
{
    private readonly EngineRun run;
    private readonly LuaEnv env;
    private readonly Color ambient = RenderSettings.ambientSkyColor;

    public WeatherScriptReachTests()
    {
        LuaModule.RegisterScriptClasses();
        run = new EngineRun();
        env = new LuaEnv();
        WeatherSystem.instance = null;
    }

    public void Dispose()
    {
        env.Dispose();
        RenderSettings.ambientSkyColor = ambient;
        WeatherSystem.instance = null;
        Application.Reset();
    }

    [Fact]
    public void A_script_sets_the_time_of_day_and_switches_the_weather_with_a_callback()
    {
        // Creating the object with its component wakes it at once, which is how the script finds
        // it through the static instance.
        var weather = new SceneObject("WeatherSystem", typeof(WeatherSystem)).GetComponent<WeatherSystem>()!;
        weather.m_Sun = new SceneObject("sun").AddComponent<Light>();
        weather.m_WeatherInfos = [WeatherSystemTests.Preset(false), WeatherSystemTests.Preset(true)];

        var result = env.DoString("""
            local weather = CS.WeathSystem.WeatherSystem.instance
            local switched = false
            weather:GoTime(12, 30)
            weather:ToWeather(1, false, function() switched = true end)
            weather.m_waterLowPos = -5
            return weather.m_Time, switched, weather.m_CurrentWeather
            """);

        // 12:30 is 12.5 / 24 = 0.5208333 of a day. The callback flag is already true because a
        // change without blending calls back before ToWeather returns.
        Assert.Equal(0.5208333, Convert.ToDouble(result[0]), 5);
        Assert.Equal(true, result[1]);
        Assert.Equal(1L, Convert.ToInt64(result[2]));
        Assert.Equal(-5f, weather.m_waterLowPos);
    }

    [Fact]
    public void A_script_blends_environment_presets_and_asks_the_timeline_helper_for_a_camera()
    {
        var environment = new SceneObject("environment", typeof(RunTimeEnvironment)).GetComponent<RunTimeEnvironment>()!;
        environment.m_Datas = [new RunTimeEnvironmentData { SunIntensity = 1f }, new RunTimeEnvironmentData { SunIntensity = 3f }];
        environment.m_Sun = new SceneObject("sun").AddComponent<Light>();
        env.Global.Set("environment", environment);

        var result = env.DoString("""
            environment:GoToEnvironmentSmooth(0, 1, 0.5)
            environment.changeType = 0
            return environment.m_Sun.intensity, CS.TimeLineExtensions.TimeLineUtil.CheckTimeLineWeather(nil)
            """);

        // Halfway between intensities 1 and 3 is 1 + 2 * 0.5 = 2.
        Assert.Equal(2.0, Convert.ToDouble(result[0]), 5);
        Assert.Null(result[1]);
    }

    [Fact]
    public void Internal_steps_stay_out_of_reach()
    {
        new SceneObject("WeatherSystem", typeof(WeatherSystem));

        var result = env.DoString("return CS.WeathSystem.WeatherSystem.instance.WeatherVariation");

        // An unregistered member reads as nil instead of raising an error, so the chunk yields one
        // null result.
        Assert.Null(Assert.Single(result));
    }
}
