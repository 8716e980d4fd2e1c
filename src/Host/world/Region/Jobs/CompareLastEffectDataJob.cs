using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Marks each last effect kept when the current list still has it, gone otherwise.</summary>
public struct CompareLastEffectDataJob : IJobParallelFor
{
    public NativeList<WorldParticleEffectRenderStruct> nowWorldParticleEffectRenderDataNativeList;
    public NativeList<WorldParticleEffectRenderStruct> lastWorldParticleEffectRenderDataNativeList;

    public void Execute(int index)
    {
        ref var effect = ref lastWorldParticleEffectRenderDataNativeList.AsSpan()[index];
        effect.showState = EffectMatch.Contains(nowWorldParticleEffectRenderDataNativeList.AsSpan(), effect)
            ? WorldParticleEffectRenderStruct.Kept
            : WorldParticleEffectRenderStruct.Gone;
    }
}
