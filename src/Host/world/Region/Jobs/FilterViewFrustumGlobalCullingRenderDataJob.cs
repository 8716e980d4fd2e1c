using System.Numerics;
using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>
/// Sorts the global placements into visible and not visible: one of the top level shows exactly when the top level is
/// drawn, wherever it is; any other needs a level at least the drawn one and its box in view.
/// </summary>
public struct FilterViewFrustumGlobalCullingRenderDataJob : IJobParallelFor
{
    public NativeList<WorldStaticRenderStructData> worldStaticRenderStructDatas;
    public NativeList<Vector4> frustumPlanes;
    public int currentRenderLod;
    public int toprenderlod;
    public NativeList<int>.ParallelWriter renderAreaList;
    public NativeList<int>.ParallelWriter nonRenderAreaList;

    public void Execute(int index)
    {
        if (IsVisible(worldStaticRenderStructDatas.AsSpan()[index]))
            renderAreaList.AddNoResize(index);
        else
            nonRenderAreaList.AddNoResize(index);
    }

    private readonly bool IsVisible(in WorldStaticRenderStructData placement)
    {
        if (placement.renderLod == toprenderlod)
            return currentRenderLod == toprenderlod;
        return placement.renderLod >= currentRenderLod &&
               !RegionFrustum.OutsideBox(frustumPlanes.AsSpan(), placement.GetRenderPos(), placement.boundRadius);
    }
}
