using System.Numerics;
using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Keeps the effects of a level the drawn one reaches whose box is in view.</summary>
public struct FilterViewFrustumEffectCullingRenderDataJob : IJobParallelForFilter
{
    public NativeList<WorldParticleEffectRenderStruct> worldEffectRenderStructDataNativeList;
    public NativeList<Vector4> _frustumPlanes;
    public int currentRenderLod;

    public bool Execute(int index)
    {
        var effect = worldEffectRenderStructDataNativeList[index];
        return currentRenderLod >= effect.lod && !RegionFrustum.OutsideBox(_frustumPlanes.AsSpan(), effect.GetPos(), effect.GetRadius());
    }
}
