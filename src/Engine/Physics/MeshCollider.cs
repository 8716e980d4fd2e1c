using System.Numerics;

namespace Engine;

/// <summary>
/// The triangles of a mesh as a surface rays hit exactly, from the front (the side from which a triangle runs
/// clockwise). The world triangles are rebuilt when the collider syncs or the mesh changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private Vector3[] worldVertices = [];
    private int[] triangles = [];
    private int bakedVersion = -1;
    private Matrix4x4 bakedPose;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            bakedVersion = -1;
        }
    }

    internal override bool RaycastWorld(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Bake();
        var found = false;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = Triangle(t);
            if (!ShapeMath.RayTriangle(ray.origin, ray.direction, a, b, c, out var distance) || distance > maxDistance)
                continue;
            if (found && distance >= hit.distance)
                continue;
            found = true;
            hit.distance = distance;
            hit.point = ray.GetPoint(distance);
            hit.normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            hit.triangleIndex = t / 3;
        }

        return found;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        Bake();
        var best = position;
        var bestDistance = float.PositiveInfinity;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = Triangle(t);
            var candidate = ShapeMath.ClosestOnTriangle(position, a, b, c);
            var distance = Vector3.DistanceSquared(candidate, position);
            if (distance >= bestDistance)
                continue;
            bestDistance = distance;
            best = candidate;
        }

        return best;
    }

    protected override Bounds ComputeBounds()
    {
        Bake();
        if (worldVertices.Length == 0)
            return new Bounds(ToWorld(Vector3.Zero), Vector3.Zero);
        var box = new Bounds(worldVertices[0], Vector3.Zero);
        foreach (var vertex in worldVertices)
            box.Encapsulate(vertex);
        return box;
    }

    /// <summary>Only a pose that moved rebuilds the world triangles: every physics step syncs every collider.</summary>
    protected override void OnPoseSynced()
    {
        if (localToWorld != bakedPose)
            bakedVersion = -1;
    }

    private (Vector3 a, Vector3 b, Vector3 c) Triangle(int first) =>
        (worldVertices[triangles[first]], worldVertices[triangles[first + 1]], worldVertices[triangles[first + 2]]);

    private void Bake()
    {
        if (mesh is null)
        {
            worldVertices = [];
            triangles = [];
            return;
        }

        if (bakedVersion == mesh.version)
            return;
        var local = mesh.vertices;
        worldVertices = new Vector3[local.Length];
        for (var i = 0; i < local.Length; i++)
            worldVertices[i] = ToWorld(local[i]);
        triangles = mesh.triangles;
        bakedVersion = mesh.version;
        bakedPose = localToWorld;
    }
}
