namespace Engine;

/// <summary>
/// A texture whose pixels live in memory; the backend uploads them when the texture is first drawn and
/// again after each <see cref="Apply"/>. Rows run bottom to top (pixel 0 is the bottom-left corner), the
/// layout OpenGL samples with v = 0 at the bottom. An R8 texture keeps only red; read back, its pixels are (r, 0, 0, 255).
/// Destroying the texture frees its GPU copy at the backend's next frame.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] data;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        this.format = format;
        data = new byte[width * height * BytesPerPixel(format)];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureFormat format { get; private set; }

    /// <summary>Grows by one on every <see cref="Apply"/>; the backend re-uploads when it differs from what it last sent.</summary>
    internal int version { get; private set; } = 1;

    /// <summary>The backend's GPU copy, opaque to the engine.</summary>
    internal object? backendData { get; set; }

    internal ReadOnlySpan<byte> pixelData => data;

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.R8 ? 1 : 4;

    /// <summary>Replaces size and pixels with a decoded PNG (as RGBA32) and applies them; false, unchanged, when the bytes are no image.</summary>
    public bool LoadImage(byte[] encoded)
    {
        if (!PngCodec.TryDecode(encoded, out var decodedWidth, out var decodedHeight, out var rgba))
            return false;
        width = decodedWidth;
        height = decodedHeight;
        format = TextureFormat.RGBA32;
        data = rgba;
        Apply();
        return true;
    }

    /// <summary>Changes size and format; the pixels become zero.</summary>
    public void Reinitialize(int newWidth, int newHeight, TextureFormat newFormat)
    {
        CheckSize(newWidth, newHeight);
        width = newWidth;
        height = newHeight;
        format = newFormat;
        data = new byte[newWidth * newHeight * BytesPerPixel(newFormat)];
    }

    public Color32[] GetPixels32()
    {
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = Read(i);
        return pixels;
    }

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException($"expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        for (var i = 0; i < pixels.Length; i++)
            Write(i, pixels[i]);
    }

    /// <summary>The pixels as float colours (bytes / 255).</summary>
    public Color[] GetPixels() => Array.ConvertAll(GetPixels32(), pixel => (Color)pixel);

    /// <summary>Sets every pixel from float colours, each channel clamped to 0..1 and rounded to a byte.</summary>
    public void SetPixels(Color[] colors) => SetPixels32(Array.ConvertAll(colors, color => (Color32)color));

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public Color32 GetPixel32(int x, int y) => Read(Index(x, y));

    public void SetPixel32(int x, int y, Color32 color) => Write(Index(x, y), color);

    /// <summary>A copy of the pixel bytes in the texture's own format, rows bottom to top.</summary>
    public byte[] GetRawTextureData() => (byte[])data.Clone();

    /// <summary>Replaces all pixel bytes; the length must match the size and format.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != data.Length)
            throw new ArgumentException($"expected {data.Length} bytes, got {bytes.Length}", nameof(bytes));
        bytes.CopyTo(data);
    }

    /// <summary>Marks the pixels changed so the backend uploads them before the texture is next drawn.</summary>
    public void Apply() => version++;

    /// <summary>A copy with its own pixels and no GPU copy yet.</summary>
    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (Texture2D)CloneMembers();
        copy.data = (byte[])data.Clone();
        copy.backendData = null;
        return copy;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}x{height}");
        return y * width + x;
    }

    private Color32 Read(int pixel)
    {
        if (format == TextureFormat.R8)
            return new Color32(data[pixel], 0, 0, 255);
        var at = pixel * 4;
        return new Color32(data[at], data[at + 1], data[at + 2], data[at + 3]);
    }

    private void Write(int pixel, Color32 color)
    {
        if (format == TextureFormat.R8)
        {
            data[pixel] = color.r;
            return;
        }
        var at = pixel * 4;
        data[at] = color.r;
        data[at + 1] = color.g;
        data[at + 2] = color.b;
        data[at + 3] = color.a;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
    }
}
