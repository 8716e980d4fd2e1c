using System.Runtime.ExceptionServices;

namespace Engine.Jobs;

/// <summary>
/// Scheduled work in batches. Workers and the completing thread take batches by an atomic counter; the work is complete
/// once every batch taken has finished. It may wait for another piece of work before any batch runs.
/// </summary>
internal abstract class JobWork
{
    private readonly ManualResetEventSlim finished = new(false);
    private readonly JobWork? dependency;
    private int nextBatch;
    private int unfinishedBatches;
    private ExceptionDispatchInfo? failure;

    protected JobWork(int batchCount, JobWork? dependency)
    {
        // At least one batch, so even empty work finishes through the same road (a filter's append step runs once).
        this.batchCount = Math.Max(1, batchCount);
        this.dependency = dependency;
        unfinishedBatches = this.batchCount;
    }

    public static int BatchesOf(int length, int batchSize) => (length + batchSize - 1) / Math.Max(1, batchSize);

    public int batchCount { get; }

    public virtual bool isCompleted => finished.IsSet;

    /// <summary>Its dependency (if any) is complete, so batches may run.</summary>
    public bool isReady => dependency is null || dependency.isCompleted;

    public bool hasBatchesLeft => Volatile.Read(ref nextBatch) < batchCount;

    /// <summary>
    /// Takes a run of batches not yet taken and runs them; false when none is left. Runs shrink as the work drains
    /// (a share of what is left per thread), so threads meet on the counter rarely yet finish together.
    /// </summary>
    public bool TryRunBatches()
    {
        int first, count;
        do
        {
            first = Volatile.Read(ref nextBatch);
            if (first >= batchCount)
                return false;
            count = Math.Max(1, (batchCount - first) / (2 * (JobScheduler.workerCount + 1)));
        }
        while (Interlocked.CompareExchange(ref nextBatch, first + count, first) != first);

        try
        {
            RunBatches(first, count);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
        }

        if (Interlocked.Add(ref unfinishedBatches, -count) == 0)
            Finish();
        return true;
    }

    /// <summary>Completes the dependency, runs the batches left on this thread, waits for those in flight; rethrows a batch's failure.</summary>
    public virtual void Complete()
    {
        RunToEnd();
        failure?.Throw();
    }

    /// <summary>Completes the dependency, runs the batches left on this thread and waits for those in flight; a failure waits for <see cref="Complete"/>.</summary>
    public void RunToEnd()
    {
        if (finished.IsSet)
            return;
        dependency?.Complete();
        while (TryRunBatches())
        {
        }

        finished.Wait();
    }

    /// <summary>Runs batches [<paramref name="first"/>, first + count); a batch that throws ends the run, the rest counted as done.</summary>
    protected abstract void RunBatches(int first, int count);

    /// <summary>Runs once, on the thread that finished the last batch, before the work counts as complete.</summary>
    protected virtual void OnAllBatchesDone()
    {
    }

    private void Finish()
    {
        try
        {
            OnAllBatchesDone();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
        }

        finished.Set();
        JobScheduler.NotifyFinished();
    }
}
