namespace WaterSystem.Data;

/// <summary>The averages a generated wave set is drawn around.</summary>
public class BasicWaves
{
    public int numWaves = 6;
    public float amplitude = 1.5f;
    public float direction = 45f;
    public float wavelength = 5f;

    public BasicWaves()
    {
    }

    public BasicWaves(float amp, float dir, float length)
    {
        amplitude = amp;
        direction = dir;
        wavelength = length;
    }
}
