using Engine;

namespace WeathSystem;

/// <summary>One weather preset: the sun, ambient and lightmap look over the day and its lightning.</summary>
public sealed class WeatherInfo : DataAsset
{
    public string? m_DataName;
    public SceneObject? m_WeatherEffect;
    public string? m_WeatherEffectName;
    public bool m_IsParentToCamera = true;

    /// <summary>Sun colour over the day (0..1).</summary>
    public Gradient m_TimeDayColor = new();

    /// <summary>Sun intensity over the day.</summary>
    public AnimationCurve m_SunIntensity = new();

    public Gradient m_AmbientSkyColor = new();

    /// <summary>"_MainCityLight_GlobalF" over the day.</summary>
    public AnimationCurve m_DayCurve = new();

    public bool m_LightmapColorSW = true;
    public Gradient m_LightmapColor = new();

    public bool m_useLighting;
    public Color m_LightingColor = new(0f, 0f, 0f, 0f);
    public float m_LightingIntensity = 10f;
    public float m_LightingIntervalTimeMin = 5f;
    public float m_LightingIntervalTimeMax = 10f;

    /// <summary>Flashes per burst, drawn from min inclusive to max exclusive.</summary>
    public int m_LightingcontinuousMin;
    public int m_LightingcontinuousMax = 1;

    public float m_LightingLifeMinTime;
    public float m_LightingLifeMaxTime = 0.5f;
    public float m_LightingcoutinuousTime = 0.5f;
}
