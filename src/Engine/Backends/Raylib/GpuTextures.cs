using Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU copies of engine textures for one window: uploaded when first drawn, updated when the texture's
/// version moved, freed when the texture was collected or the window closes.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public required GpuTextures owner;
        public required WeakReference<Texture2D> texture;
        public Raylib_cs.Texture2D gpu;
        public int version;
        public int width;
        public int height;
        public TextureFormat format;
        public FilterMode filter;
        public TextureWrapMode wrap;
        public bool mipmaps;
    }

    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    /// <summary>Bytes the GPU copies hold, a third more for those with mip chains.</summary>
    public long bytes
    {
        get
        {
            var total = 0L;
            foreach (var entry in entries)
                total += (long)entry.width * entry.height * Texture2D.BytesPerPixel(entry.format) * (entry.mipmaps ? 4 : 3) / 3;
            return total;
        }
    }

    public Raylib_cs.Texture2D Get(Texture2D texture)
    {
        if (texture.backendData is Entry entry && entry.owner == this)
        {
            if (entry.version != texture.version)
                Refresh(entry, texture);
            if (entry.filter != texture.filterMode || entry.wrap != texture.wrapModeU)
                ApplySampling(entry, texture);
            return entry.gpu;
        }
        entry = new Entry { owner = this, texture = new WeakReference<Texture2D>(texture) };
        Upload(entry, texture);
        entries.Add(entry);
        texture.backendData = entry;
        return entry.gpu;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed or that nobody holds any more.</summary>
    public void Sweep()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].texture.TryGetTarget(out var texture) && texture.IsAlive())
                continue;
            texture?.backendData = null;
            Raylib.UnloadTexture(entries[i].gpu);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
            Raylib.UnloadTexture(entry.gpu);
        entries.Clear();
    }

    private static void Refresh(Entry entry, Texture2D texture)
    {
        if (entry.width == texture.width && entry.height == texture.height && entry.format == texture.format)
        {
            Raylib.UpdateTexture(entry.gpu, texture.pixelData);
            entry.version = texture.version;
            BuildMipmaps(entry, texture);
            return;
        }
        Raylib.UnloadTexture(entry.gpu);
        Upload(entry, texture);
    }

    private static void BuildMipmaps(Entry entry, Texture2D texture)
    {
        if (texture.mipmapCount > 1 && texture.mipmapsRequested)
            Raylib.GenTextureMipmaps(ref entry.gpu);
    }

    /// <summary>The texture's filter and wrap (raylib wraps both directions alike, so the horizontal one serves).</summary>
    private static void ApplySampling(Entry entry, Texture2D texture)
    {
        Raylib.SetTextureFilter(entry.gpu, texture.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(entry.gpu, texture.wrapModeU switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
        entry.filter = texture.filterMode;
        entry.wrap = texture.wrapModeU;
    }

    private static unsafe void Upload(Entry entry, Texture2D texture)
    {
        fixed (byte* pixels = texture.pixelData)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = texture.format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
            };
            entry.gpu = Raylib.LoadTextureFromImage(image);
        }
        BuildMipmaps(entry, texture);
        ApplySampling(entry, texture);
        entry.version = texture.version;
        entry.mipmaps = texture.mipmapCount > 1 && texture.mipmapsRequested;
        entry.width = texture.width;
        entry.height = texture.height;
        entry.format = texture.format;
    }
}
