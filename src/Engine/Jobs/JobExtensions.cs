namespace Engine.Jobs;

/// <summary>Scheduling and running jobs.</summary>
public static class JobExtensions
{
    public static JobHandle Schedule<T>(this T job, JobHandle dependsOn = default) where T : struct, IJob =>
        JobScheduler.Schedule(new SingleWork<T>(job, dependsOn.work));

    /// <summary>Runs the job now on this thread.</summary>
    public static void Run<T>(this T job) where T : struct, IJob => job.Execute();

    public static JobHandle Schedule<T>(this T job, int arrayLength, int innerLoopBatchCount, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(innerLoopBatchCount);
        return JobScheduler.Schedule(new ParallelForWork<T>(job, arrayLength, innerLoopBatchCount, dependsOn.work));
    }

    /// <summary>Runs every index now on this thread.</summary>
    public static void Run<T>(this T job, int arrayLength) where T : struct, IJobParallelFor
    {
        for (var i = 0; i < arrayLength; i++)
            job.Execute(i);
    }

    /// <summary>Appends to <paramref name="indices"/>, in ascending order, every index in [0, arrayLength) the job keeps.</summary>
    public static JobHandle ScheduleAppend<T>(this T job, NativeList<int> indices, int arrayLength, int innerLoopBatchCount,
        JobHandle dependsOn = default) where T : struct, IJobParallelForFilter
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(innerLoopBatchCount);
        return JobScheduler.Schedule(new FilterWork<T>(job, indices, arrayLength, innerLoopBatchCount, dependsOn.work));
    }
}
