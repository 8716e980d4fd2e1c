using System.Numerics;

namespace World.Region;

/// <summary>A culling collider: centre x, y, z and half size w.</summary>
public struct WorldColliderStructData
{
    public Vector4 colliderData;

    public readonly Vector3 GetColliderPos() => new(colliderData.X, colliderData.Y, colliderData.Z);

    public readonly float GetColliderBound() => colliderData.W;
}
