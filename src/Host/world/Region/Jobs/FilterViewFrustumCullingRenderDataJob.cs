using System.Numerics;
using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Culls the placements of the regions in view: of the drawn level, shifted by their row's wrap-around, inside every plane.</summary>
public struct FilterViewFrustumCullingRenderDataJob : IJobParallelFor
{
    public NativeList<int> cullingDataNativeList;
    public NativeList<Vector4> frustumPlanes;
    public int currentRenderLod;
    public Vector3 regionW;
    public NativeList<int> regionOffsetNativeBlock;
    public NativeList<WorldStaticRenderStructData> staticRenderDatas;

    public void Execute(int i)
    {
        ref var placement = ref staticRenderDatas.AsSpan()[cullingDataNativeList[i]];
        if (placement.renderLod != currentRenderLod)
        {
            placement.needRender = false;
            return;
        }

        placement.offsetPos = regionW * regionOffsetNativeBlock[placement.regionRow];
        placement.needRender = !RegionFrustum.OutsideSphere(frustumPlanes.AsSpan(), placement.GetRenderPos(), placement.boundRadius);
    }
}
