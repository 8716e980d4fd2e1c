namespace Engine.UI;

/// <summary>
/// A typeface that takes the characters it lacks from a second one, put on the first one's baseline; the line metrics
/// are the first one's.
/// </summary>
public sealed class FallbackRasterizer(IGlyphRasterizer primary, IGlyphRasterizer fallback) : IGlyphRasterizer
{
    public int Ascent(int size) => primary.Ascent(size);

    public int LineHeight(int size) => primary.LineHeight(size);

    public GlyphBitmap Rasterize(int codepoint, int size)
    {
        var glyph = primary.Rasterize(codepoint, size);
        if (glyph.found)
            return glyph;
        var borrowed = fallback.Rasterize(codepoint, size);
        // Missing from both: whichever still advances the pen keeps the text's layout.
        if (!borrowed.found && (glyph.advance > 0 || borrowed.advance == 0))
            return glyph;
        // Moved so that its baseline is the first face's.
        return borrowed with { top = borrowed.top - fallback.Ascent(size) + primary.Ascent(size) };
    }
}
