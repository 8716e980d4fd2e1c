namespace Engine.Jobs;

/// <summary>A scheduled job (or several): wait for it with <see cref="Complete"/>, or pass it as a later job's dependency. The default handle is complete.</summary>
public readonly struct JobHandle
{
    internal JobHandle(JobWork? work) => this.work = work;

    internal JobWork? work { get; }

    public bool IsCompleted => work is null || work.isCompleted;

    /// <summary>Runs what is left of the job on this thread, waits for the rest and rethrows a failure of one of its batches.</summary>
    public void Complete() => work?.Complete();

    public static JobHandle CombineDependencies(JobHandle first, JobHandle second) => CombineDependencies([first, second]);

    public static JobHandle CombineDependencies(JobHandle first, JobHandle second, JobHandle third) =>
        CombineDependencies([first, second, third]);

    public static JobHandle CombineDependencies(ReadOnlySpan<JobHandle> handles)
    {
        var parts = new List<JobWork>(handles.Length);
        foreach (var handle in handles)
        {
            if (handle.work is { } part)
                parts.Add(part);
        }

        return parts.Count switch
        {
            0 => default,
            1 => new JobHandle(parts[0]),
            _ => new JobHandle(new CombinedWork(parts.ToArray())),
        };
    }

    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        foreach (var handle in handles)
            handle.Complete();
    }

    public static void CompleteAll(ref JobHandle first, ref JobHandle second)
    {
        first.Complete();
        second.Complete();
        first = default;
        second = default;
    }
}
