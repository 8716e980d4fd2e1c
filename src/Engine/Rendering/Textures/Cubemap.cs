namespace Engine;

/// <summary>Six square RGBA faces for sky and reflections; the backend uploads them on first use and after each <see cref="Apply"/>.</summary>
public sealed class Cubemap : Texture
{
    public const int FaceCount = 6;

    private Color32[][] faces;

    public Cubemap(int size, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(size, size);
        width = height = size;
        this.format = format;
        hasMipChain = mipChain;
        faces = Enumerable.Range(0, FaceCount).Select(_ => new Color32[size * size]).ToArray();
        wrapMode = TextureWrapMode.Clamp;
    }

    public TextureFormat format { get; }

    public override int mipmapCount => hasMipChain ? FullMipCount(width, height) : 1;

    private bool hasMipChain { get; }

    public Color[] GetPixels(CubemapFace face) => Array.ConvertAll(Face(face), pixel => (Color)pixel);

    public void SetPixels(Color[] colors, CubemapFace face)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var pixels = Face(face);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"a {width}x{width} face takes {pixels.Length} pixels, not {colors.Length}", nameof(colors));
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = colors[i];
    }

    public Color GetPixel(CubemapFace face, int x, int y) => Face(face)[Index(x, y)];

    public void SetPixel(CubemapFace face, int x, int y, Color color) => Face(face)[Index(x, y)] = color;

    public void Apply(bool updateMipmaps = true) => MarkChanged();

    internal ReadOnlySpan<Color32> FaceData(CubemapFace face) => Face(face);

    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (Cubemap)CloneMembers();
        copy.faces = faces.Select(face => (Color32[])face.Clone()).ToArray();
        copy.backendData = null;
        return copy;
    }

    private Color32[] Face(CubemapFace face)
    {
        if ((uint)face >= FaceCount)
            throw new ArgumentOutOfRangeException(nameof(face), $"no cubemap face {face}");
        return faces[(int)face];
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)width)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}x{width}");
        return y * width + x;
    }
}
