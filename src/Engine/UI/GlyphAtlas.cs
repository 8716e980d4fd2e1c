namespace Engine.UI;

/// <summary>
/// A font's atlas page: a white RGBA texture whose alpha is glyph coverage, packed in shelves with a pixel of padding.
/// When full it doubles (keeping every glyph where it was) up to <see cref="MaxSize"/>; past that it must be cleared.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int StartSize = 256;
    private const int Padding = 1;

    private int shelfY;
    private int shelfHeight;
    private int penX;

    public GlyphAtlas(string name)
    {
        texture = new Texture2D(StartSize, StartSize) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        Fill(texture, 0, 0, StartSize, StartSize);
    }

    public Texture2D texture { get; }

    /// <summary>Raised when the page grew or was cleared: normalised coordinates handed out before are stale.</summary>
    public bool changedSize { get; set; }

    public int width => texture.width;

    public int height => texture.height;

    /// <summary>Places a bitmap and returns its lower-left pixel; false when even the largest page has no room.</summary>
    public bool TryPlace(in GlyphBitmap bitmap, out int x, out int y)
    {
        x = y = 0;
        if (bitmap.width == 0 || bitmap.height == 0)
            return true;
        while (!TryReserve(bitmap.width, bitmap.height, out x, out y))
        {
            if (texture.width >= MaxSize)
                return false;
            Grow();
        }
        Write(bitmap, x, y);
        return true;
    }

    public void Clear()
    {
        shelfY = shelfHeight = penX = 0;
        Fill(texture, 0, 0, texture.width, texture.height);
        changedSize = true;
    }

    private bool TryReserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (penX + w + Padding > texture.width)
        {
            shelfY += shelfHeight;
            shelfHeight = 0;
            penX = 0;
        }
        if (w + Padding > texture.width || shelfY + h + Padding > texture.height)
            return false;
        x = penX + Padding;
        y = shelfY + Padding;
        penX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h + Padding);
        return true;
    }

    private void Grow()
    {
        var oldWidth = texture.width;
        var oldHeight = texture.height;
        var old = texture.GetRawTextureData();
        texture.Reinitialize(oldWidth * 2, oldHeight * 2, TextureFormat.RGBA32);
        var grown = new byte[texture.width * texture.height * 4];
        for (var row = 0; row < oldHeight; row++)
            Array.Copy(old, row * oldWidth * 4, grown, row * texture.width * 4, oldWidth * 4);
        for (var i = 0; i < grown.Length; i += 4)
            grown[i] = grown[i + 1] = grown[i + 2] = 255;
        texture.LoadRawTextureData(grown);
        changedSize = true;
    }

    /// <summary>Writes the coverage into alpha; the bitmap's rows run top to bottom, the texture's bottom to top.</summary>
    private void Write(in GlyphBitmap bitmap, int x, int y)
    {
        for (var row = 0; row < bitmap.height; row++)
        {
            var textureY = y + bitmap.height - 1 - row;
            for (var column = 0; column < bitmap.width; column++)
                texture.SetPixel32(x + column, textureY, new Color32(255, 255, 255, bitmap.coverage[row * bitmap.width + column]));
        }
    }

    private static void Fill(Texture2D texture, int x, int y, int w, int h)
    {
        for (var row = y; row < y + h; row++)
        {
            for (var column = x; column < x + w; column++)
                texture.SetPixel32(column, row, new Color32(255, 255, 255, 0));
        }
    }
}
