using System.Numerics;

namespace World.Region;

public struct WorldDynamicRenderStructData
{
    public float boundRadius;
    public Matrix4x4 renderMatrix;
    public int assetId;

    public readonly Vector3 GetRenderPos() => renderMatrix.Translation;
}
