using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a canvas mesh: position in the graphic's rect space (pixels of the canvas), colour, texture coordinates and normal.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;

    public static UIVertex simpleVert => new() { normal = -Vector3.UnitZ, color = new Color32(255, 255, 255, 255) };
}
