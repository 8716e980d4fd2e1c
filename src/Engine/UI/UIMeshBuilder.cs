using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The vertices and triangles a graphic builds. The buffers are kept and reused between builds, so building allocates
/// nothing once they have grown to size. A copied template's graphic builds into buffers of its own.
/// </summary>
public sealed class UIMeshBuilder : IInstanceCopy
{
    // Room for one quad to start with: most graphics are one, and a canvas of many graphics stays small and close in memory.
    private UIVertex[] vertices = new UIVertex[4];
    private int[] indices = new int[6];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    internal ReadOnlySpan<UIVertex> vertexData => vertices.AsSpan(0, vertexCount);

    internal ReadOnlySpan<int> indexData => indices.AsSpan(0, indexCount);

    object IInstanceCopy.CopyForInstance() => new UIMeshBuilder();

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
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(new Vector3(min.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f),
            color, uvMin, uvMax);

    /// <summary>A quad of four corners (lower-left, upper-left, upper-right, lower-right) over a texture rect, written in place.</summary>
    public void AddQuad(Vector3 lowerLeft, Vector3 upperLeft, Vector3 upperRight, Vector3 lowerRight, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        if (vertexCount + 4 > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + 4));
        if (indexCount + 6 > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + 6));
        var first = vertexCount;
        var quad = vertices.AsSpan(first, 4);
        Corner(ref quad[0], lowerLeft, color, uvMin);
        Corner(ref quad[1], upperLeft, color, new Vector2(uvMin.X, uvMax.Y));
        Corner(ref quad[2], upperRight, color, uvMax);
        Corner(ref quad[3], lowerRight, color, new Vector2(uvMax.X, uvMin.Y));
        vertexCount += 4;
        var triangles = indices.AsSpan(indexCount, 6);
        (triangles[0], triangles[1], triangles[2]) = (first, first + 1, first + 2);
        (triangles[3], triangles[4], triangles[5]) = (first + 2, first + 3, first);
        indexCount += 6;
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

    private static void Corner(ref UIVertex vertex, Vector3 position, Color32 color, Vector2 uv)
    {
        vertex.position = position;
        vertex.normal = -Vector3.UnitZ;
        vertex.color = color;
        vertex.uv0 = uv;
        vertex.uv1 = Vector2.Zero;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)vertexCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"vertex {index} is outside the {vertexCount} built");
    }
}
