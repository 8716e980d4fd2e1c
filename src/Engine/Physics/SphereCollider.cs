using System.Numerics;

namespace Engine;

/// <summary>A sphere about <see cref="center"/>; its radius grows with the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    private Vector3 worldCenter => ToWorld(center);

    private float worldRadius => radius * MaxScale();

    internal override bool RaycastWorld(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = worldCenter;
        if (!ShapeMath.RaySphere(ray.origin, ray.direction, c, worldRadius, out var distance) || distance > maxDistance)
            return false;
        hit.distance = distance;
        hit.point = ray.GetPoint(distance);
        hit.normal = Vector3.Normalize(hit.point - c);
        hit.triangleIndex = -1;
        return true;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 position) => ShapeMath.ClosestOnSphere(position, worldCenter, worldRadius);

    protected override Bounds ComputeBounds() => new(worldCenter, new Vector3(worldRadius * 2f));
}
