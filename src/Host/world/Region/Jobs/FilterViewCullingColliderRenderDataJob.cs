using System.Numerics;
using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Keeps the used collider slots whose box is in view.</summary>
public struct FilterViewCullingColliderRenderDataJob : IJobParallelForFilter
{
    public NativeList<int> _cullingDataNativeList;
    public NativeList<WorldColliderStructData> _worldCullingColliderStructDatas;
    public NativeList<Vector4> _frustumPlanes;

    public bool Execute(int i)
    {
        var collider = _worldCullingColliderStructDatas[_cullingDataNativeList[i]];
        return !RegionFrustum.OutsideBox(_frustumPlanes.AsSpan(), collider.GetColliderPos(), collider.GetColliderBound());
    }
}
