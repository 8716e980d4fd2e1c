using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A prepared glyph at one size and style: its box against the pen and baseline in pixels (y up), the pen's integer
/// advance, and where its pixels lie in the font's atlas texture.
/// </summary>
public struct CharacterInfo
{
    public int index;
    public int size;
    public FontStyle style;
    public int advance;
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;
    public Vector2 uvBottomLeft;
    public Vector2 uvTopRight;

    public readonly int glyphWidth => maxX - minX;

    public readonly int glyphHeight => maxY - minY;

    public readonly bool isVisible => maxX > minX && maxY > minY;
}
