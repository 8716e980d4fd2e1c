namespace Engine.Jobs;

/// <summary>
/// A parallel-for its owner keeps and runs again and again (a cull every frame): each run schedules the same work, so a
/// run allocates nothing. One run at a time; <see cref="Run"/> returns when it is complete.
/// </summary>
internal sealed class RepeatedParallelFor<T> : JobWork where T : struct, IJobParallelFor
{
    private T job;
    private int length;
    private int batchSize = 1;

    public RepeatedParallelFor()
        : base(0, null)
    {
    }

    /// <summary>Runs <paramref name="work"/> over [0, count) in batches on the workers and this thread; rethrows a batch's failure.</summary>
    public void Run(T work, int count, int batch)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(batch);
        (job, length, batchSize) = (work, count, batch);
        Rearm(BatchesOf(count, batch));
        JobScheduler.Schedule(this).Complete();
    }

    protected override void RunBatches(int first, int count)
    {
        var start = first * batchSize;
        var end = (int)Math.Min((long)(first + count) * batchSize, length);
        for (var i = start; i < end; i++)
            job.Execute(i);
    }
}
