namespace Engine.UI;

/// <summary>
/// A typeface of solid boxes for tests: every glyph advances round(0.5 x size) and fills that width over the whole line
/// (the line is <c>size</c> high, the baseline at its bottom); a space draws nothing.
/// </summary>
public sealed class FixedAdvanceRasterizer : IGlyphRasterizer
{
    public int Ascent(int size) => size;

    public int LineHeight(int size) => size;

    public static int AdvanceFor(int size) => Mathf.RoundToInt(0.5f * size);

    public GlyphBitmap Rasterize(int codepoint, int size)
    {
        var advance = AdvanceFor(size);
        if (codepoint == ' ' || advance <= 0 || size <= 0)
            return new GlyphBitmap(0, 0, 0, 0, advance, Array.Empty<byte>());
        var coverage = new byte[advance * size];
        Array.Fill(coverage, (byte)255);
        return new GlyphBitmap(advance, size, 0, size, advance, coverage);
    }
}
