using System.Numerics;

namespace Engine;

/// <summary>Frustum planes and box tests for culling.</summary>
public static class GeometryUtility
{
    public const int FrustumPlaneCount = 6;

    /// <summary>The camera's six frustum planes in world space: left, right, bottom, top, near, far; normals point inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return CalculateFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix);
    }

    /// <summary>The six planes of a world-to-clip matrix (row vectors, OpenGL clip space).</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix)
    {
        var planes = new Plane[FrustumPlaneCount];
        CalculateFrustumPlanes(worldToProjectionMatrix, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Camera camera, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(camera);
        CalculateFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix, planes);
    }

    /// <summary>Fills <paramref name="planes"/> (at least six) without allocating, by the Gribb-Hartmann extraction.</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        if (planes.Length < FrustumPlaneCount)
            throw new ArgumentException($"the planes need an array of at least {FrustumPlaneCount}", nameof(planes));
        var m = worldToProjectionMatrix;
        // With row vectors the clip coordinates are the columns of the matrix.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = PlaneOf(w + x);
        planes[1] = PlaneOf(w - x);
        planes[2] = PlaneOf(w + y);
        planes[3] = PlaneOf(w - y);
        planes[4] = PlaneOf(w + z);
        planes[5] = PlaneOf(w - z);
    }

    /// <summary>Whether the box lies at least partly on the inner side of every plane.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(planes);
        var center = bounds.center;
        var extents = bounds.extents;
        foreach (var plane in planes)
        {
            var normal = plane.normal;
            var reach = MathF.Abs(normal.X) * extents.X + MathF.Abs(normal.Y) * extents.Y + MathF.Abs(normal.Z) * extents.Z;
            if (plane.GetDistanceToPoint(center) + reach < 0f)
                return false;
        }
        return true;
    }

    private static Plane PlaneOf(Vector4 coefficients)
    {
        var normal = new Vector3(coefficients.X, coefficients.Y, coefficients.Z);
        var length = normal.Length();
        return length > 0f ? new Plane(normal / length, coefficients.W / length) : new Plane(Vector3.UnitY, 0f);
    }
}
