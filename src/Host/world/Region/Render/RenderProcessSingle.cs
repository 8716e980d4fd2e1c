using System.Numerics;
using Engine;

namespace World.Region;

/// <summary>One draw call per placement, once the resource is loaded.</summary>
public class RenderProcessSingle : RenderProcessBase
{
    private RegionAssetData? _renderAsset;

    public override void SetUpAsset(RegionAssetData renderAsset) => _renderAsset = renderAsset;

    public override bool Draw(Matrix4x4 renderMatrix)
    {
        if (_renderAsset is { isReady: true, rawMesh: { } mesh, rawMaterial: { } material })
            Graphics.DrawMesh(mesh, renderMatrix, material, Layer);
        return true;
    }
}
