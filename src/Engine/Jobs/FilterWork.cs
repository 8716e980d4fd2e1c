namespace Engine.Jobs;

/// <summary>
/// A filter job: batches mark the indices the job keeps, and once all have run the kept indices are appended in index
/// order, so the list reads the same whichever thread ran which batch.
/// </summary>
internal sealed class FilterWork<T> : JobWork where T : struct, IJobParallelForFilter
{
    private T job;
    private readonly NativeList<int> indices;
    private readonly int length;
    private readonly int batchSize;
    private readonly bool[] kept;

    public FilterWork(T job, NativeList<int> indices, int length, int batchSize, JobWork? dependency)
        : base(BatchesOf(length, batchSize), dependency)
    {
        this.job = job;
        this.indices = indices;
        this.length = length;
        this.batchSize = batchSize;
        kept = new bool[length];
    }

    protected override void RunBatches(int first, int count)
    {
        var start = first * batchSize;
        var end = (int)Math.Min((long)(first + count) * batchSize, length);
        for (var i = start; i < end; i++)
            kept[i] = job.Execute(i);
    }

    protected override void OnAllBatchesDone()
    {
        for (var i = 0; i < kept.Length; i++)
        {
            if (kept[i])
                indices.Add(i);
        }
    }
}
