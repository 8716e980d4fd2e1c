using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The vertices and triangles a graphic builds. The buffers are kept and reused between builds, so building allocates
/// nothing once they have grown to size.
/// </summary>
public sealed class UIMeshBuilder
{
    private UIVertex[] vertices = new UIVertex[64];
    private int[] indices = new int[96];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    internal ReadOnlySpan<UIVertex> vertexData => vertices.AsSpan(0, vertexCount);

    internal ReadOnlySpan<int> indexData => indices.AsSpan(0, indexCount);

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public void AddVertex(UIVertex vertex)
    {
        if (vertexCount == vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = vertex;
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        var vertex = UIVertex.simpleVert;
        vertex.position = position;
        vertex.color = color;
        vertex.uv0 = uv0;
        AddVertex(vertex);
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
            Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Four corners, lower-left, upper-left, upper-right, lower-right, as two triangles.</summary>
    public void AddQuad(in UIVertex lowerLeft, in UIVertex upperLeft, in UIVertex upperRight, in UIVertex lowerRight)
    {
        var first = vertexCount;
        AddVertex(lowerLeft);
        AddVertex(upperLeft);
        AddVertex(upperRight);
        AddVertex(lowerRight);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with the texture rect's corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var vertex = UIVertex.simpleVert;
        vertex.color = color;
        var first = vertexCount;
        vertex.position = new Vector3(min.X, min.Y, 0f);
        vertex.uv0 = uvMin;
        AddVertex(vertex);
        vertex.position = new Vector3(min.X, max.Y, 0f);
        vertex.uv0 = new Vector2(uvMin.X, uvMax.Y);
        AddVertex(vertex);
        vertex.position = new Vector3(max.X, max.Y, 0f);
        vertex.uv0 = uvMax;
        AddVertex(vertex);
        vertex.position = new Vector3(max.X, min.Y, 0f);
        vertex.uv0 = new Vector2(uvMax.X, uvMin.Y);
        AddVertex(vertex);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    public UIVertex GetVertex(int index)
    {
        CheckIndex(index);
        return vertices[index];
    }

    public void SetVertex(int index, UIVertex vertex)
    {
        CheckIndex(index);
        vertices[index] = vertex;
    }

    /// <summary>Direct access for modifiers that rewrite every vertex.</summary>
    public Span<UIVertex> GetVertices() => vertices.AsSpan(0, vertexCount);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)vertexCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"vertex {index} is outside the {vertexCount} built");
    }
}
