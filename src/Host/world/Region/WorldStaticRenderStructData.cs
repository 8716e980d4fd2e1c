using System.Numerics;

namespace World.Region;

/// <summary>One placement of a region or of the global list, with the wrap-around shift of its region and its culling state.</summary>
public struct WorldStaticRenderStructData
{
    public int assetId;
    public int regionRow;
    public Vector3 offsetPos;
    public Matrix4x4 renderMatrix;
    public float boundRadius;
    public int renderLod;
    public int cullingGrade;

    /// <summary>Its resource is retained for it.</summary>
    public bool isRendered;

    /// <summary>The culling result.</summary>
    public bool needRender;

    public readonly Vector3 GetRenderPos() => renderMatrix.Translation + offsetPos;

    /// <summary>The matrix shifted by the region's wrap-around along x (the shift has no y or z).</summary>
    public readonly Matrix4x4 GetMatrix()
    {
        var matrix = renderMatrix;
        matrix.M41 += offsetPos.X;
        return matrix;
    }
}
