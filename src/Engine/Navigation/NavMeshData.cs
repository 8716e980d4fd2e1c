using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked navigation mesh: triangles over shared vertices, each triangle in an area (0 to 31, 0 the walkable
/// default). Triangles run clockwise seen from above. Added to the navigation system at a pose through
/// <see cref="NavMesh.AddNavMeshData(NavMeshData, Vector3, Quaternion)"/>.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    public NavMeshData(Vector3[] vertices, int[] indices, int[]? areas = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException("triangle indices come in threes", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"index {index} is outside the {vertices.Length} vertices", nameof(indices));
        }

        var triangleCount = indices.Length / 3;
        if (areas is not null && areas.Length != triangleCount)
            throw new ArgumentException($"one area per triangle: {triangleCount} expected, {areas.Length} given", nameof(areas));
        this.vertices = (Vector3[])vertices.Clone();
        this.indices = (int[])indices.Clone();
        this.areas = areas is null ? new int[triangleCount] : (int[])areas.Clone();
    }

    public Vector3[] vertices { get; }

    public int[] indices { get; }

    /// <summary>The area of each triangle.</summary>
    public int[] areas { get; }

    public int triangleCount => indices.Length / 3;

    /// <summary>The box around the mesh in its own space.</summary>
    public Bounds sourceBounds
    {
        get
        {
            if (vertices.Length == 0)
                return default;
            var box = new Bounds(vertices[0], Vector3.Zero);
            foreach (var vertex in vertices)
                box.Encapsulate(vertex);
            return box;
        }
    }
}
