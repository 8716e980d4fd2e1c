using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule about <see cref="center"/> along the object's x (0), y (1) or z (2) axis: <see cref="height"/> from end
/// to end, caps included. Its radius grows with the largest scale of the object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    /// <summary>0 x, 1 y, 2 z.</summary>
    public int direction { get; set; } = 1;

    internal override bool RaycastWorld(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (a, b, r) = WorldSegment();
        if (!ShapeMath.RayCapsule(ray.origin, ray.direction, a, b, r, out var distance) || distance > maxDistance)
            return false;
        hit.distance = distance;
        hit.point = ray.GetPoint(distance);
        hit.normal = Vector3.Normalize(hit.point - ShapeMath.ClosestOnSegment(hit.point, a, b));
        hit.triangleIndex = -1;
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        var (a, b, r) = WorldSegment();
        return ShapeMath.ClosestOnSphere(position, ShapeMath.ClosestOnSegment(position, a, b), r);
    }

    protected override Bounds ComputeBounds()
    {
        var (a, b, r) = WorldSegment();
        var box = new Bounds(a, new Vector3(r * 2f));
        box.Encapsulate(new Bounds(b, new Vector3(r * 2f)));
        return box;
    }

    /// <summary>The world segment between the caps' centres and the world radius.</summary>
    private (Vector3 a, Vector3 b, float radius) WorldSegment()
    {
        var axis = direction switch
        {
            0 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var half = MathF.Max(0f, height * 0.5f - radius);
        return (ToWorld(center - axis * half), ToWorld(center + axis * half), radius * MaxScale());
    }
}
