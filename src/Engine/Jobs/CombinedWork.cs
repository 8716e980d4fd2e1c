namespace Engine.Jobs;

/// <summary>Several pieces of work seen as one: complete when all are.</summary>
internal sealed class CombinedWork : JobWork
{
    private readonly JobWork[] parts;

    public CombinedWork(JobWork[] parts)
        : base(1, null) => this.parts = parts;

    public override bool isCompleted => Array.TrueForAll(parts, part => part.isCompleted);

    public override void Complete()
    {
        foreach (var part in parts)
            part.Complete();
    }

    protected override void RunBatches(int first, int count)
    {
    }
}
