using System.Numerics;
using Engine;

namespace World.Region;

/// <summary>Collects up to <see cref="RENDER_BATCH_COUNT"/> matrices and draws them in one instanced call; a batch whose resource is not ready is dropped.</summary>
public class RenderProcessInstance : RenderProcessBase
{
    public const int RENDER_BATCH_COUNT = 120;

    private readonly List<Matrix4x4> _matrix4X4List = new(RENDER_BATCH_COUNT);
    private RegionAssetData? _renderAsset;
    private int _renderCount;

    public override void SetUpAsset(RegionAssetData renderAsset) => _renderAsset = renderAsset;

    public override bool Draw(Matrix4x4 renderMatrix)
    {
        _matrix4X4List.Add(renderMatrix);
        if (_renderCount++ == RENDER_BATCH_COUNT - 1)
        {
            DrawBatch();
            return true;
        }

        _dirty = true;
        return false;
    }

    public override void DrawRemain()
    {
        if (_dirty)
            DrawBatch();
    }

    public void DrawBatch()
    {
        if (_renderAsset is { isReady: true, rawMesh: { } mesh, rawMaterial: { } material })
            Graphics.DrawMeshInstanced(mesh, 0, material, _matrix4X4List);
        _matrix4X4List.Clear();
        _renderCount = 0;
        _dirty = false;
    }
}
