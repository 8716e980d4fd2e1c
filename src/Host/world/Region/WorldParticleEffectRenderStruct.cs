using System.Numerics;

namespace World.Region;

/// <summary>One placed effect; <see cref="showState"/> is 1 gone, 2 new or 3 kept after the comparison jobs.</summary>
public struct WorldParticleEffectRenderStruct
{
    public const int Gone = 1;
    public const int New = 2;
    public const int Kept = 3;

    public int id;
    public int effectTypeId;
    public Vector4 posAndRadius;
    public int lod;
    public int showState;

    public readonly Vector3 GetPos() => new(posAndRadius.X, posAndRadius.Y, posAndRadius.Z);

    public readonly float GetRadius() => posAndRadius.W;
}
