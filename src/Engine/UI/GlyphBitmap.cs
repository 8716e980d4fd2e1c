namespace Engine.UI;

/// <summary>
/// One rasterised glyph: a coverage bitmap (rows top to bottom, one byte a pixel), where it sits against the pen
/// (<paramref name="offsetX"/> right of it, its top <paramref name="top"/> pixels above the baseline) and the pen's advance.
/// A glyph with no pixels (a space) has width and height 0; <paramref name="found"/> is false when the font lacks it.
/// </summary>
public readonly record struct GlyphBitmap(int width, int height, int offsetX, int top, int advance, byte[] coverage, bool found = true);
