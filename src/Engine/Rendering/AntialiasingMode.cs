namespace Engine;

/// <summary>The post-processing antialiasing a camera asks for.</summary>
public enum AntialiasingMode
{
    None = 0,
    FastApproximateAntialiasing = 1,
    SubpixelMorphologicalAntiAliasing = 2,
}
