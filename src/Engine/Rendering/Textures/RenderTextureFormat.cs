namespace Engine;

/// <summary>Pixel formats of render textures.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    Default = 7,
    RGB111110Float = 22,
}
