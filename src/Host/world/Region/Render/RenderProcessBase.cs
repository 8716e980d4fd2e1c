using System.Numerics;

namespace World.Region;

/// <summary>Draws the placements of one resource.</summary>
public abstract class RenderProcessBase
{
    protected bool _dirty;

    public int Layer { get; set; }

    /// <summary>Matrices are waiting to be drawn.</summary>
    public bool Dirty => _dirty;

    public abstract void SetUpAsset(RegionAssetData renderAsset);

    /// <summary>Draws or collects one placement; true when a draw call went out.</summary>
    public abstract bool Draw(Matrix4x4 renderMatrix);

    public virtual void DrawRemain()
    {
    }
}
