namespace Engine;

/// <summary>
/// How a sub-mesh's triangles go to a GPU that draws 16-bit indices: one part over the whole vertex range when every index
/// fits, else parts of whole triangles, each with the vertices it uses renumbered from 0.
/// </summary>
internal static class MeshParts
{
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// One part of a sub-mesh: <see cref="vertices"/> maps its local vertex numbers to the mesh's (null: the mesh's own
    /// numbering, used when the whole mesh fits); <see cref="indices"/> are its triangles in local numbers.
    /// </summary>
    public sealed record Part(int[]? vertices, ushort[] indices)
    {
        public int VertexCount(int meshVertexCount) => vertices?.Length ?? meshVertexCount;
    }

    public static List<Part> Plan(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        if (vertexCount <= MaxVertices)
            return [new Part(null, Narrow(triangles))];
        return Split(triangles);
    }

    private static ushort[] Narrow(ReadOnlySpan<int> triangles)
    {
        var indices = new ushort[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
            indices[i] = checked((ushort)triangles[i]);
        return indices;
    }

    /// <summary>Fills a part triangle by triangle until the next one would need more vertices than 16 bits can number.</summary>
    private static List<Part> Split(ReadOnlySpan<int> triangles)
    {
        var parts = new List<Part>();
        var local = new Dictionary<int, ushort>();
        var vertices = new List<int>();
        var indices = new List<ushort>();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            if (vertices.Count + NewVertices(triangles.Slice(i, 3), local) > MaxVertices)
            {
                parts.Add(new Part(vertices.ToArray(), indices.ToArray()));
                local.Clear();
                vertices.Clear();
                indices.Clear();
            }
            for (var corner = 0; corner < 3; corner++)
                indices.Add(LocalIndex(triangles[i + corner], local, vertices));
        }
        if (indices.Count > 0)
            parts.Add(new Part(vertices.ToArray(), indices.ToArray()));
        return parts;
    }

    private static int NewVertices(ReadOnlySpan<int> triangle, Dictionary<int, ushort> local)
    {
        var count = 0;
        for (var corner = 0; corner < 3; corner++)
        {
            if (!local.ContainsKey(triangle[corner]) && triangle[..corner].IndexOf(triangle[corner]) < 0)
                count++;
        }
        return count;
    }

    private static ushort LocalIndex(int vertex, Dictionary<int, ushort> local, List<int> vertices)
    {
        if (local.TryGetValue(vertex, out var index))
            return index;
        index = (ushort)vertices.Count;
        local[vertex] = index;
        vertices.Add(vertex);
        return index;
    }
}
