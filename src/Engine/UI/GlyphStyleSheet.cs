namespace Engine.UI;

/// <summary>The named styles that a label's "&lt;style=name&gt;" tags and its text style refer to.</summary>
public sealed class GlyphStyleSheet
{
    private readonly List<GlyphStyle> styles = new();

    /// <summary>The sheet every label uses.</summary>
    public static GlyphStyleSheet defaultSheet { get; set; } = new();

    public IReadOnlyList<GlyphStyle> styleList => styles;

    public void Add(GlyphStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        styles.RemoveAll(existing => string.Equals(existing.name, style.name, StringComparison.OrdinalIgnoreCase));
        styles.Add(style);
    }

    /// <summary>The style of a name (case-insensitive), or null.</summary>
    public GlyphStyle? GetStyle(string name) => GetStyle(name.AsSpan());

    internal GlyphStyle? GetStyle(ReadOnlySpan<char> name)
    {
        foreach (var style in styles)
        {
            if (name.Equals(style.name, StringComparison.OrdinalIgnoreCase))
                return style;
        }
        return null;
    }
}
