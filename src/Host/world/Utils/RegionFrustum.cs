using System.Numerics;

namespace World.Region;

/// <summary>The region renderer's box test against frustum planes stored as (normal, distance) with normals inward.</summary>
public static class RegionFrustum
{
    private const int PlaneCount = 6;

    /// <summary>
    /// True when, for one of the first six planes in order, the box's farthest corner along the normal is not in front
    /// of it: n·c + |n.x| e.x + |n.y| e.y + |n.z| e.z + w ≤ 0.
    /// </summary>
    public static bool OutsideBox(ReadOnlySpan<Vector4> planes, Vector3 centre, Vector3 extents)
    {
        var count = Math.Min(PlaneCount, planes.Length);
        for (var i = 0; i < count; i++)
        {
            var plane = planes[i];
            var normal = new Vector3(plane.X, plane.Y, plane.Z);
            if (Vector3.Dot(normal, centre) + Vector3.Dot(Vector3.Abs(normal), extents) + plane.W <= 0f)
                return true;
        }

        return false;
    }

    /// <summary>The cube test of a point with half size <paramref name="radius"/>.</summary>
    public static bool OutsideBox(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius) => OutsideBox(planes, centre, new Vector3(radius));

    /// <summary>The sphere test of every plane the list holds: out of view when n·c + w &lt; −r for one.</summary>
    public static bool OutsideSphere(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var plane in planes)
        {
            if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), centre) + plane.W < -radius)
                return true;
        }

        return false;
    }
}
