using System.Numerics;

namespace Engine;

/// <summary>Where a 2D ray met a collider; tests false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 point { get; set; }

    public Vector2 normal { get; set; }

    public float distance { get; set; }

    /// <summary>The distance as a share of the ray's length.</summary>
    public float fraction { get; set; }

    public Collider2D? collider { get; set; }

    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
