namespace Engine;

/// <summary>
/// A texture whose pixels live in memory; the backend uploads them when the texture is first drawn and
/// again after each <see cref="Apply"/>, building the mip chain on the GPU when the texture has one. Rows run bottom to top (pixel 0 is the bottom-left corner), the
/// layout OpenGL samples with v = 0 at the bottom. An R8 texture keeps only red; read back, its pixels are (r, 0, 0, 255).
/// Destroying the texture frees its GPU copy at the backend's next frame.
/// </summary>
public sealed class Texture2D : Texture
{
    private static readonly Dictionary<string, Texture2D> builtIns = new(StringComparer.Ordinal);

    private byte[] data;
    private bool hasMipChain;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        this.format = format;
        hasMipChain = mipChain;
        data = new byte[width * height * BytesPerPixel(format)];
    }

    public TextureFormat format { get; private set; }

    public override int mipmapCount => hasMipChain ? FullMipCount(width, height) : 1;

    /// <summary>False after <see cref="Apply(bool, bool)"/> made it no longer readable: pixels can then only be drawn.</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Whether the last apply asked for the mip levels to be rebuilt from the top level.</summary>
    internal bool mipmapsRequested { get; private set; } = true;

    internal ReadOnlySpan<byte> pixelData => data;

    /// <summary>4x4 opaque white, shared by every user; made again should someone destroy it.</summary>
    public static Texture2D whiteTexture => BuiltIn("white")!;

    public static Texture2D blackTexture => BuiltIn("black")!;

    public static Texture2D grayTexture => BuiltIn("grey")!;

    /// <summary>A flat normal map: every texel (0.5, 0.5, 1).</summary>
    public static Texture2D normalTexture => BuiltIn("bump")!;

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
        isReadable = true;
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
        CheckReadable();
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = Read(i);
        return pixels;
    }

    public void SetPixels32(Color32[] pixels)
    {
        CheckReadable();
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

    public Color32 GetPixel32(int x, int y)
    {
        CheckReadable();
        return Read(Index(x, y));
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        CheckReadable();
        Write(Index(x, y), color);
    }

    /// <summary>A copy of the pixel bytes in the texture's own format, rows bottom to top.</summary>
    public byte[] GetRawTextureData()
    {
        CheckReadable();
        return (byte[])data.Clone();
    }

    /// <summary>Replaces all pixel bytes; the length must match the size and format.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> bytes)
    {
        CheckReadable();
        if (bytes.Length != data.Length)
            throw new ArgumentException($"expected {data.Length} bytes, got {bytes.Length}", nameof(bytes));
        bytes.CopyTo(data);
    }

    /// <summary>
    /// Marks the pixels changed so the backend uploads them before the texture is next drawn, rebuilding the mip levels
    /// when asked. A texture made no longer readable refuses pixel reads and writes from then on.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        mipmapsRequested = updateMipmaps;
        if (makeNoLongerReadable)
            isReadable = false;
        MarkChanged();
    }

    /// <summary>The built-in texture of a shader default's name ("white", "black", "grey"/"gray", "bump"); null for "".</summary>
    internal static Texture2D? BuiltIn(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var key = name switch
        {
            "white" or "black" or "bump" => name,
            _ => "grey",
        };
        if (builtIns.TryGetValue(key, out var texture) && texture.IsAlive())
            return texture;
        texture = Filled(key, key switch
        {
            "white" => new Color32(255, 255, 255, 255),
            "black" => new Color32(0, 0, 0, 255),
            "bump" => new Color32(128, 128, 255, 255),
            _ => new Color32(128, 128, 128, 255),
        });
        builtIns[key] = texture;
        return texture;
    }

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

    private static Texture2D Filled(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4) { name = name };
        texture.SetPixels32(Enumerable.Repeat(color, 16).ToArray());
        texture.Apply();
        return texture;
    }

    private void CheckReadable()
    {
        if (!isReadable)
            throw new InvalidOperationException($"texture '{name}' is not readable: its pixels were handed to the GPU only");
    }
}
