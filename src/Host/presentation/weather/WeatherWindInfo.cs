using Engine;

namespace WeathSystem;

/// <summary>One wind preset: its level, the effect shown before the camera and the strength it hands the sea.</summary>
public sealed class WeatherWindInfo : DataAsset
{
    public WINDSTATE m_WindState = WINDSTATE.CalmWind;

    /// <summary>Put in front of the camera while this wind blows.</summary>
    public SceneObject? m_WindEffect;

    public int m_WindLevel = 1;
    public float m_WindPower = 1f;
    public float m_WindNoiseSize = 1f;
    public float m_WIndSpeed = 1f;

    /// <summary>Wind strength handed to the sea when a change to this wind ends.</summary>
    public float m_WindToWater;
}
