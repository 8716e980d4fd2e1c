namespace Engine;

/// <summary>
/// A texture cameras and passes draw into. The backend makes its GPU surface once <see cref="Create"/> ran (or when first drawn
/// to) and frees it on <see cref="Release"/> or destruction. <see cref="GetTemporary(RenderTextureDescriptor)"/> lends pooled
/// textures by descriptor; a returned one is lent again, and one unused for three frames is destroyed.
/// </summary>
public sealed class RenderTexture : Texture
{
    private RenderTextureDescriptor desc;
    private bool created;

    public RenderTexture(RenderTextureDescriptor descriptor)
    {
        if (descriptor.msaaSamples == 0)
            descriptor.msaaSamples = 1;
        descriptor.Validate();
        desc = descriptor;
        width = descriptor.width;
        height = descriptor.height;
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
        : this(new RenderTextureDescriptor(width, height, format, depth))
    {
    }

    public RenderTextureDescriptor descriptor => desc;

    public int depth => desc.depthBufferBits;

    public RenderTextureFormat format => desc.colorFormat;

    public bool sRGB => desc.sRGB;

    public bool useMipMap => desc.useMipMap;

    public bool autoGenerateMips => desc.autoGenerateMips;

    public int antiAliasing => desc.msaaSamples;

    public override int mipmapCount => desc.useMipMap ? FullMipCount(width, height) : 1;

    /// <summary>Whether it came from <see cref="GetTemporary(RenderTextureDescriptor)"/>.</summary>
    public bool isTemporary { get; internal set; }

    /// <summary>The texture drawing goes to when no camera target says otherwise; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public bool IsCreated() => created && !isDestroyed;

    /// <summary>Asks for the GPU surface; false for a destroyed texture.</summary>
    public bool Create()
    {
        if (isDestroyed)
            return false;
        if (!created)
        {
            created = true;
            MarkChanged();
        }
        return true;
    }

    /// <summary>Frees the GPU surface; drawing into the texture again makes a new, cleared one.</summary>
    public void Release()
    {
        if (!created)
            return;
        created = false;
        MarkChanged();
    }

    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor) => RenderTexturePool.Take(descriptor);

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        GetTemporary(new RenderTextureDescriptor(width, height, format, depthBuffer));

    /// <summary>Returns a texture to the pool; textures not from the pool, and ones already returned, are left alone.</summary>
    public static void ReleaseTemporary(RenderTexture? temporary) => RenderTexturePool.Give(temporary);

    protected override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        created = false;
        if (active == this)
            active = null;
    }
}
