namespace Engine.Jobs;

/// <summary>A job that runs once.</summary>
internal sealed class SingleWork<T> : JobWork where T : struct, IJob
{
    private T job;

    public SingleWork(T job, JobWork? dependency)
        : base(1, dependency) => this.job = job;

    protected override void RunBatches(int first, int count) => job.Execute();
}
