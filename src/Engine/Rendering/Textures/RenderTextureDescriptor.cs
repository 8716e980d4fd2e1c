namespace Engine;

/// <summary>
/// Everything that makes two render textures interchangeable: size, depth bits (0, 16 or 24), format, sRGB, mipmaps and
/// multisampling. The temporary pool hands out a texture only for an equal descriptor.
/// </summary>
public record struct RenderTextureDescriptor
{
    public RenderTextureDescriptor(int width, int height, RenderTextureFormat colorFormat = RenderTextureFormat.Default, int depthBufferBits = 0)
    {
        this.width = width;
        this.height = height;
        this.colorFormat = colorFormat;
        this.depthBufferBits = depthBufferBits;
        msaaSamples = 1;
    }

    public int width { get; set; }

    public int height { get; set; }

    public RenderTextureFormat colorFormat { get; set; }

    public int depthBufferBits { get; set; }

    public bool sRGB { get; set; }

    public bool useMipMap { get; set; }

    public bool autoGenerateMips { get; set; }

    public int msaaSamples { get; set; }

    /// <summary>A clear error for a descriptor no render texture can have.</summary>
    public readonly void Validate()
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        if (depthBufferBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBufferBits), $"depth bits are 0, 16 or 24, not {depthBufferBits}");
        if (msaaSamples is not (1 or 2 or 4 or 8))
            throw new ArgumentOutOfRangeException(nameof(msaaSamples), $"multisampling is 1, 2, 4 or 8 samples, not {msaaSamples}");
    }
}
