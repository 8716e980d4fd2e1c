namespace Engine;

/// <summary>The draws a culling callback answers with: commands, ranges over them and the visible instance indices they use.</summary>
public sealed class BatchCullingOutputDrawCommands
{
    public BatchDrawCommand[] drawCommands = [];
    public int drawCommandCount;
    public BatchDrawRange[] drawRanges = [];
    public int drawRangeCount;
    public int[] visibleInstances = [];
    public int visibleInstanceCount;
}
