namespace Engine.Jobs;

/// <summary>A parallel-for job over [0, length) in batches; the job is called through its struct type, never boxed.</summary>
internal sealed class ParallelForWork<T> : JobWork where T : struct, IJobParallelFor
{
    private T job;
    private readonly int length;
    private readonly int batchSize;

    public ParallelForWork(T job, int length, int batchSize, JobWork? dependency)
        : base(BatchesOf(length, batchSize), dependency)
    {
        this.job = job;
        this.length = length;
        this.batchSize = batchSize;
    }

    protected override void RunBatches(int first, int count)
    {
        var start = first * batchSize;
        var end = (int)Math.Min((long)(first + count) * batchSize, length);
        for (var i = start; i < end; i++)
            job.Execute(i);
    }
}
