using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The vertex data of one material of a text mesh label (the font, or the inline sprites): four vertices a visible
/// element. Scripts may rewrite the arrays and call <see cref="UpdateVertexData"/> to draw them as they are.
/// </summary>
public sealed class GlyphMeshInfo
{
    private readonly GlyphLabel? owner;

    internal GlyphMeshInfo(GlyphLabel? owner) => this.owner = owner;

    public Vector3[] vertices = Array.Empty<Vector3>();
    public Color32[] colors32 = Array.Empty<Color32>();
    public Vector2[] uvs0 = Array.Empty<Vector2>();

    public int vertexCount;

    /// <summary>Draws the arrays as they now are, without laying the text out again.</summary>
    public void UpdateVertexData() => owner?.UpdateVertexData();

    internal void Resize(int count)
    {
        vertexCount = count;
        if (vertices.Length >= count)
            return;
        var capacity = Math.Max(count, vertices.Length * 2);
        Array.Resize(ref vertices, capacity);
        Array.Resize(ref colors32, capacity);
        Array.Resize(ref uvs0, capacity);
    }
}
