using System.Numerics;
using Engine;

/// <summary>One environment preset: sun, sky, fog, water ramps, tints and vignette of a scene's mood. Colours may exceed 1 (HDR).</summary>
[Serializable]
public class RunTimeEnvironmentData
{
    public string? Name;

    /// <summary>Smoothing time, in seconds, of an eased transition towards this preset.</summary>
    public float Times;

    public float SunIntensity = 1f;
    public Color LightColor = Color.white;

    /// <summary>Sun colour temperature in kelvin.</summary>
    public int Temperature = 6570;

    /// <summary>Sun orientation as Euler angles in degrees.</summary>
    public Vector3 SunDirect;

    public Color SkyColor = Color.white;
    public Color GroundColor = Color.white;
    public float Exposure = 1f;
    public Gradient? AbsorptionColor;
    public Gradient? ScatteringColor;
    public Color FogStartColor = Color.clear;
    public Color FogEndColor = Color.clear;
    public float FogDistanceIntensity = 1f;
    public float FogStartPosDistance = 35f;
    public float FogEndPosDistance = 650f;
    public Color m_GlobleLight = Color.white;
    public Color TerrainColor = Color.white;
    public Color UnderWaterColor = Color.white;
    public Color BuildingShipColor = Color.white;
    public float VolumeIntensity = 1f;
    public float VigenetteIntensity;
    public float VigenetteSmoothness = 0.2f;

    /// <summary>Takes every value of <paramref name="other"/>, the gradients by reference.</summary>
    public void CopyFrom(RunTimeEnvironmentData other)
    {
        Name = other.Name;
        Times = other.Times;
        SunIntensity = other.SunIntensity;
        LightColor = other.LightColor;
        Temperature = other.Temperature;
        SunDirect = other.SunDirect;
        SkyColor = other.SkyColor;
        GroundColor = other.GroundColor;
        Exposure = other.Exposure;
        AbsorptionColor = other.AbsorptionColor;
        ScatteringColor = other.ScatteringColor;
        FogStartColor = other.FogStartColor;
        FogEndColor = other.FogEndColor;
        FogDistanceIntensity = other.FogDistanceIntensity;
        FogStartPosDistance = other.FogStartPosDistance;
        FogEndPosDistance = other.FogEndPosDistance;
        m_GlobleLight = other.m_GlobleLight;
        TerrainColor = other.TerrainColor;
        UnderWaterColor = other.UnderWaterColor;
        BuildingShipColor = other.BuildingShipColor;
        VolumeIntensity = other.VolumeIntensity;
        VigenetteIntensity = other.VigenetteIntensity;
        VigenetteSmoothness = other.VigenetteSmoothness;
    }
}
