using Engine.Jobs;

namespace Engine;

internal sealed partial class RendererCullList
{
    /// <summary>The verdict of each slot from what is kept, on the job workers.</summary>
    private readonly struct SlotTest(RendererCullList list, View view) : IJobParallelFor
    {
        public void Execute(int index) => list.verdicts[index] = list.Verdict(index, view);
    }
}
