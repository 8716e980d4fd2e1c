using System.Numerics;

namespace Engine;

/// <summary>A rectangle of <see cref="size"/> about <see cref="Collider2D.offset"/>, turned and scaled with its object in the x/y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>A ray starting inside the box hits it at its start, facing back along the ray.</summary>
    internal override bool RaycastPlane(Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin3 = Vector3.Transform(new Vector3(origin, transform.position.Z), toLocal);
        var localDirection3 = Vector3.TransformNormal(new Vector3(direction, 0f), toLocal);
        var localOrigin = new Vector3(localOrigin3.X - offset.X, localOrigin3.Y - offset.Y, 0f);
        var localDirection = new Vector3(localDirection3.X, localDirection3.Y, 0f);
        var half = new Vector3(size.X * 0.5f, size.Y * 0.5f, 1f);
        if (MathF.Abs(localOrigin.X) <= half.X && MathF.Abs(localOrigin.Y) <= half.Y)
        {
            hit = new RaycastHit2D { point = origin, normal = -direction, distance = 0f, fraction = 0f };
            return true;
        }

        if (!ShapeMath.RayBox(localOrigin, localDirection, half, out var distance, out var localNormal) || distance > maxDistance)
            return false;
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit2D
        {
            point = origin + direction * distance,
            normal = Vector2.Normalize(new Vector2(worldNormal.X, worldNormal.Y)),
            distance = distance,
            fraction = float.IsPositiveInfinity(maxDistance) ? 0f : distance / maxDistance,
        };
        return true;
    }
}
