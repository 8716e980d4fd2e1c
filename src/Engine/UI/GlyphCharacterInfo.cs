using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One laid-out element of a text mesh label: its character (or inline sprite), where its quad's four vertices sit in its
/// material mesh, and the quad's corners in the label's rect space.
/// </summary>
public struct GlyphCharacterInfo
{
    public char character;

    /// <summary>Position of the character in the label's text (the tag's position for a sprite).</summary>
    public int index;

    public TextElementType elementType;

    public int spriteIndex;

    public bool isVisible;

    /// <summary>First of the quad's four vertices (bottom-left, top-left, top-right, bottom-right) in its material mesh.</summary>
    public int vertexIndex;

    /// <summary>0 for the font's mesh, 1 for the inline sprites' mesh.</summary>
    public int materialReferenceIndex;

    public int lineNumber;

    public Color32 color;

    public Vector3 bottomLeft;
    public Vector3 topLeft;
    public Vector3 topRight;
    public Vector3 bottomRight;
}
