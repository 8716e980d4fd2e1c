namespace Engine;

// Stand-in until UI canvas text: glyph metrics, sizes and the backend's font loading are missing.
/// <summary>A TrueType or OpenType font file from a bundle.</summary>
public sealed class Font : EngineObject
{
    private readonly byte[] data;

    public Font(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.name = name;
        data = (byte[])bytes.Clone();
    }

    /// <summary>A copy of the font file's bytes.</summary>
    public byte[] GetBytes() => (byte[])data.Clone();
}
