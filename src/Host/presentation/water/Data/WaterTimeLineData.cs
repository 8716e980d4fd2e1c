using System.Numerics;

namespace WaterSystem.Data;

/// <summary>A water look taken from a timeline clip; all zero when created.</summary>
public class WaterTimeLineData
{
    /// <summary>The deepest the eye sees into the water.</summary>
    public int m_VisualSettings;
    public float m_WinSpeed;
    public int m_WaveCount;
    public float m_AvgSwellHeight;
    public int m_AvgWavelength;

    /// <summary>Degrees.</summary>
    public float m_WinDirection;

    /// <summary>The scroll speed of the surface.</summary>
    public Vector2 m_WaterSpeed;

    /// <summary>Takes over every field of another record.</summary>
    public void CopyFrom(WaterTimeLineData other)
    {
        m_VisualSettings = other.m_VisualSettings;
        m_WinSpeed = other.m_WinSpeed;
        m_WaveCount = other.m_WaveCount;
        m_AvgSwellHeight = other.m_AvgSwellHeight;
        m_AvgWavelength = other.m_AvgWavelength;
        m_WinDirection = other.m_WinDirection;
        m_WaterSpeed = other.m_WaterSpeed;
    }
}
