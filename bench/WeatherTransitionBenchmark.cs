using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using WeathSystem;

namespace Bench;

/// <summary>
/// One weather change of the weather system, its 101 per-frame steps with the sun blended between two presets and a
/// camera rain of 8 particle systems blending colour, position and rotation, against a plain loop doing the same
/// blends into arrays. Neither row should allocate once warmed.
/// </summary>
[MemoryDiagnoser]
public class WeatherTransitionBenchmark
{
    private const int Systems = 8;
    private const int Steps = 101;

    private readonly Color[] colors = new Color[Systems];
    private readonly Vector3[] positions = new Vector3[Systems];
    private readonly Quaternion[] rotations = new Quaternion[Systems];
    private WeatherSystem weather = null!;
    private WeatherInfo from = null!;
    private WeatherInfo to = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        from = Preset(Color.white);
        to = Preset(Color.blue);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var obj = new SceneObject("WeatherSystem");
        obj.SetActive(false);
        weather = obj.AddComponent<WeatherSystem>();
        weather.m_Sun = new SceneObject("sun").AddComponent<Light>();
        weather.m_Camera = camera;
        weather.m_WeatherInfos = [from, to];
        weather.m_RainTemplate = RainTemplate();
        obj.SetActive(true);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var level = 0f;
        var sun = Color.white;
        for (var step = 0; step < Steps; step++)
        {
            level = Mathf.Clamp01(level + 0.01f);
            sun = Color.Lerp(from.m_TimeDayColor.Evaluate(0.5f), to.m_TimeDayColor.Evaluate(0.5f), level);
            var intensity = from.m_SunIntensity.Evaluate(0.5f) * (1f - level) + to.m_SunIntensity.Evaluate(0.5f) * level;
            for (var i = 0; i < Systems; i++)
            {
                colors[i] = Color.Lerp(Color.clear, sun * intensity, level);
                positions[i] = Vector3.Lerp(Vector3.Zero, Vector3.UnitX, level);
                rotations[i] = QuaternionEx.Lerp(Quaternion.Identity, Quaternion.Identity, level);
            }
        }
        return sun.b + colors[0].r + positions[0].X;
    }

    [Benchmark]
    public float WeatherChange()
    {
        weather.ToWeather(1, true, null);
        for (var step = 0; step < Steps; step++)
            weather.WeatherVariation();
        return weather.m_SunColor.b;
    }

    private static WeatherInfo Preset(Color day)
    {
        var preset = DataAsset.CreateInstance<WeatherInfo>();
        preset.m_TimeDayColor.colorKeys = [new GradientColorKey(Color.white, 0f), new GradientColorKey(day, 1f)];
        preset.m_SunIntensity = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        return preset;
    }

    private static SceneObject RainTemplate()
    {
        var template = SceneObject.CreateDetached("rain", typeof(WeatherRainEffect));
        for (var i = 0; i < Systems; i++)
        {
            var drops = SceneObject.CreateDetached("drops", typeof(ParticleSystem), typeof(ParticleSystemRenderer), typeof(WeatherParticlsData));
            drops.transform.SetParent(template.transform);
            var data = drops.GetComponent<WeatherParticlsData>()!;
            data.m_StartColor = data.m_UseTransform = true;
            data.data = [new ParticlePush { m_MainColor = Color.blue, m_position = Vector3.UnitX }];
        }
        return template;
    }
}
