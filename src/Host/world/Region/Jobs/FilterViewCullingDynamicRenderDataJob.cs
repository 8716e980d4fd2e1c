using System.Numerics;
using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Keeps the dynamic objects whose box is in view.</summary>
public struct FilterViewCullingDynamicRenderDataJob : IJobParallelForFilter
{
    public NativeList<int> _cullingDataNativeList;
    public NativeList<WorldDynamicRenderStructData> _worldCullingColliderStructDatas;
    public NativeList<Vector4> _frustumPlanes;

    public bool Execute(int i)
    {
        var item = _worldCullingColliderStructDatas[_cullingDataNativeList[i]];
        return !RegionFrustum.OutsideBox(_frustumPlanes.AsSpan(), item.GetRenderPos(), item.boundRadius);
    }
}
