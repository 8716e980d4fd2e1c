namespace Engine;

/// <summary>Where a culling callback writes its draws: one set of commands per view (one view here).</summary>
public sealed class BatchCullingOutput
{
    public BatchCullingOutputDrawCommands[] drawCommands { get; } = [new()];
}
