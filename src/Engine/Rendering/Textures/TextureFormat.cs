namespace Engine;

public enum TextureFormat
{
    /// <summary>Single channel, 8 bits: the red channel only.</summary>
    R8 = 63,

    /// <summary>Four channels, 8 bits each, in the order red, green, blue, alpha.</summary>
    RGBA32 = 4,
}
