using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="size"/> about <see cref="center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    internal override bool RaycastWorld(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var origin = ToLocal(ray.origin) - center;
        var direction = DirectionToLocal(ray.direction);
        if (!ShapeMath.RayBox(origin, direction, size * 0.5f, out var distance, out var localNormal) || distance > maxDistance)
            return false;
        hit.distance = distance;
        hit.point = ray.GetPoint(distance);
        hit.normal = NormalToWorld(localNormal);
        hit.triangleIndex = -1;
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position)
    {
        var half = size * 0.5f;
        var local = Vector3.Clamp(ToLocal(position) - center, -half, half);
        return ToWorld(local + center);
    }

    protected override Bounds ComputeBounds() => WorldBoundsOf(center, size * 0.5f);
}
