using System.Numerics;

namespace Engine;

/// <summary>Ray and nearest-point tests of the basic shapes; a ray starting inside a solid does not hit it.</summary>
internal static class ShapeMath
{
    private const float Parallel = 1e-12f;

    /// <summary>A ray against the box of half-size <paramref name="half"/> about the origin; distances in units of the direction.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var entryAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < Parallel)
            {
                if (o < -half[axis] || o > half[axis])
                    return false;
                continue;
            }

            var t1 = (-half[axis] - o) / d;
            var t2 = (half[axis] - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > near)
            {
                near = t1;
                entryAxis = axis;
            }

            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }

        if (near < 0f || entryAxis < 0)
            return false;
        distance = near;
        var n = Vector3.Zero;
        n[entryAxis] = direction[entryAxis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var offset = origin - center;
        var b = Vector3.Dot(offset, direction);
        var c = offset.LengthSquared() - radius * radius;
        if (c <= 0f)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f || b > 0f)
            return false;
        distance = -b - MathF.Sqrt(discriminant);
        return distance >= 0f;
    }

    /// <summary>A ray against a capsule: the body between <paramref name="a"/> and <paramref name="b"/> and a sphere at each end.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        distance = float.PositiveInfinity;
        if (Vector3.DistanceSquared(ClosestOnSegment(origin, a, b), origin) <= radius * radius)
            return false;
        if (RaySphere(origin, direction, a, radius, out var toA))
            distance = toA;
        if (RaySphere(origin, direction, b, radius, out var toB))
            distance = MathF.Min(distance, toB);
        if (RayCylinder(origin, direction, a, b, radius, out var toBody))
            distance = MathF.Min(distance, toBody);
        return !float.IsPositiveInfinity(distance);
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f)
            return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnSphere(Vector3 point, Vector3 center, float radius)
    {
        var offset = point - center;
        var length = offset.Length();
        return length <= radius ? point : center + offset * (radius / length);
    }

    /// <summary>The nearest point of the triangle to <paramref name="p"/> (by the triangle's Voronoi regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    /// <summary>
    /// A ray against the front of a triangle, front being the side from which a, b, c run clockwise
    /// (normal = (b - a) × (c - a) in our left-handed axes).
    /// </summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(direction, ac);
        var determinant = Vector3.Dot(ab, p);
        // Front faces only: the ray must meet the side the normal points to (determinant = -direction · normal).
        if (determinant < Parallel)
            return false;
        var inverse = 1f / determinant;
        var offset = origin - a;
        var u = Vector3.Dot(offset, p) * inverse;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(offset, ab);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f)
            return false;
        distance = Vector3.Dot(ac, q) * inverse;
        return distance >= 0f;
    }

    private static bool RayCylinder(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        distance = 0f;
        var axis = b - a;
        var length = axis.Length();
        if (length <= 0f)
            return false;
        axis /= length;
        var offset = origin - a;
        var dPerp = direction - axis * Vector3.Dot(direction, axis);
        var oPerp = offset - axis * Vector3.Dot(offset, axis);
        var qa = dPerp.LengthSquared();
        if (qa < Parallel)
            return false;
        var qb = 2f * Vector3.Dot(dPerp, oPerp);
        var qc = oPerp.LengthSquared() - radius * radius;
        var discriminant = qb * qb - 4f * qa * qc;
        if (discriminant < 0f)
            return false;
        var t = (-qb - MathF.Sqrt(discriminant)) / (2f * qa);
        if (t < 0f)
            return false;
        var along = Vector3.Dot(offset + direction * t, axis);
        if (along < 0f || along > length)
            return false;
        distance = t;
        return true;
    }
}
