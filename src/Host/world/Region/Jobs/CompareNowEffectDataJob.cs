using Engine;
using Engine.Jobs;

namespace World.Region;

/// <summary>Marks each current effect kept when the last list had it, new otherwise.</summary>
public struct CompareNowEffectDataJob : IJobParallelFor
{
    public NativeList<WorldParticleEffectRenderStruct> lastWorldParticleEffectRenderDataNativeList;
    public NativeList<WorldParticleEffectRenderStruct> nowWorldParticleEffectRenderDataNativeList;

    public void Execute(int index)
    {
        ref var effect = ref nowWorldParticleEffectRenderDataNativeList.AsSpan()[index];
        effect.showState = EffectMatch.Contains(lastWorldParticleEffectRenderDataNativeList.AsSpan(), effect)
            ? WorldParticleEffectRenderStruct.Kept
            : WorldParticleEffectRenderStruct.New;
    }
}
