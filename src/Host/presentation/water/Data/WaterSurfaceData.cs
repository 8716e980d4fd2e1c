using Engine;

namespace WaterSystem.Data;

/// <summary>A surface preset of the sea: waves, colour ramps, visibility and wind.</summary>
public class WaterSurfaceData : DataAsset
{
    /// <summary>No waves: one flat mesh.</summary>
    public bool _isStaticWater;
    public float _waterMaxVisibility = 40f;
    public float _windSpeed = 1f;
    public Gradient _absorptionRamp = new();
    public Gradient _scatterRamp = new();
    public List<Wave> _waves = new();

    /// <summary>Use <see cref="_waves"/> instead of a generated set.</summary>
    public bool _customWaves;
    public int randomSeed = 3234;
    public BasicWaves _basicWaveSettings = new(1.5f, 45f, 5f);
    public FoamSettings _foamSettings = new();
    public bool _init;
    public bool m_UseWinInfoToTree;
    public float m_WinDirect_X;
    public float m_WinDirect_Y;
    public float m_WinDirect_Z;
    public float m_WinSize;
    public float m_NoiseSize = 1f;
}
