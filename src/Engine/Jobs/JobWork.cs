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
    // Batches are numbered on from run to run, [startBatch, endBatch) in this one, so a worker that read the counter in an
    // earlier run can never take a batch of this one with it.
    private long nextBatch;
    private long startBatch;
    private long endBatch;
    private int unfinishedBatches;
    private ExceptionDispatchInfo? failure;

    protected JobWork(int batchCount, JobWork? dependency)
    {
        // At least one batch, so even empty work finishes through the same road (a filter's append step runs once).
        endBatch = Math.Max(1, batchCount);
        this.dependency = dependency;
        unfinishedBatches = (int)endBatch;
    }

    public static int BatchesOf(int length, int batchSize) => (length + batchSize - 1) / Math.Max(1, batchSize);

    public int batchCount => (int)(Volatile.Read(ref endBatch) - startBatch);

    /// <summary>
    /// Makes completed work ready to run again over <paramref name="batches"/> batches. The end of the run is set last, so a
    /// worker still holding this work from its last run takes no batch before the rest is set.
    /// </summary>
    protected void Rearm(int batches)
    {
        var count = Math.Max(1, batches);
        startBatch = Volatile.Read(ref nextBatch);
        unfinishedBatches = count;
        failure = null;
        finished.Reset();
        Volatile.Write(ref endBatch, startBatch + count);
    }

    public virtual bool isCompleted => finished.IsSet;

    /// <summary>Its dependency (if any) is complete, so batches may run.</summary>
    public bool isReady => dependency is null || dependency.isCompleted;

    public bool hasBatchesLeft => Volatile.Read(ref nextBatch) < Volatile.Read(ref endBatch);

    /// <summary>
    /// Takes a run of batches not yet taken and runs them; false when none is left. Runs shrink as the work drains
    /// (a share of what is left per thread), so threads meet on the counter rarely yet finish together.
    /// </summary>
    public bool TryRunBatches()
    {
        long first;
        int count;
        do
        {
            first = Volatile.Read(ref nextBatch);
            var end = Volatile.Read(ref endBatch);
            if (first >= end)
                return false;
            count = (int)Math.Max(1, (end - first) / (2 * (JobScheduler.workerCount + 1)));
        }
        while (Interlocked.CompareExchange(ref nextBatch, first + count, first) != first);

        try
        {
            RunBatches((int)(first - startBatch), count);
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
