using System.Runtime.InteropServices;

namespace WaterSystem.Data;

/// <summary>One Gerstner wave; six floats in this order, as the wave buffer of the water shader lays them out.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Wave
{
    public float amplitude;

    /// <summary>Degrees.</summary>
    public float direction;

    public float wavelength;

    public System.Numerics.Vector2 origin;

    /// <summary>1 for a wave spreading in all directions from <see cref="origin"/>, else 0.</summary>
    public float onmiDir;

    public Wave(float amp, float dir, float length, float originX, float originY, bool omni)
    {
        amplitude = amp;
        direction = dir;
        wavelength = length;
        origin = new System.Numerics.Vector2(originX, originY);
        onmiDir = omni ? 1f : 0f;
    }
}
