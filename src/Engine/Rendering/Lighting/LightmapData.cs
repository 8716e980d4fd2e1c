namespace Engine;

/// <summary>One lightmap: its colour texture, and its direction and shadow-mask textures where baked.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }

    public Texture2D? lightmapDir { get; set; }

    public Texture2D? shadowMask { get; set; }
}
