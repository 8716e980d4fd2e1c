namespace Engine;

/// <summary>
/// What every texture has: a size, how it wraps and filters, and a version the backend re-uploads on. Destroying a texture
/// frees its GPU copy at the backend's next frame.
/// </summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }

    public int height { get; protected set; }

    /// <summary>Both directions; reads the horizontal one.</summary>
    public TextureWrapMode wrapMode
    {
        get => wrapModeU;
        set
        {
            wrapModeU = value;
            wrapModeV = value;
        }
    }

    public TextureWrapMode wrapModeU { get; set; } = TextureWrapMode.Repeat;

    public TextureWrapMode wrapModeV { get; set; } = TextureWrapMode.Repeat;

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public int anisoLevel { get; set; } = 1;

    /// <summary>Levels in the mip chain, 1 without mipmaps.</summary>
    public virtual int mipmapCount => 1;

    /// <summary>Grows whenever the contents change; the backend re-uploads when it differs from what it last sent.</summary>
    internal int version { get; private protected set; } = 1;

    /// <summary>The backend's GPU copy, opaque to the engine.</summary>
    internal object? backendData { get; set; }

    /// <summary>Bytes of the textures and render targets the window's GPU holds now (0 without a window).</summary>
    public static long totalTextureMemory { get; internal set; }

    /// <summary>Levels in a full mip chain of a size: down to one texel.</summary>
    public static int FullMipCount(int width, int height) => (int)MathF.Floor(MathF.Log2(Math.Max(1, Math.Max(width, height)))) + 1;

    protected static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
    }

    private protected void MarkChanged() => version++;
}
