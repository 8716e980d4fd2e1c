using Engine.Jobs;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class JobTests : IDisposable
{
    public void Dispose() => JobScheduler.sequential = false;

    private struct KeepEven : IJobParallelForFilter
    {
        public readonly bool Execute(int index) => index % 2 == 0;
    }

    private struct Square : IJobParallelFor
    {
        public float[] values;

        public readonly void Execute(int index) => values[index] *= values[index];
    }

    private struct AddOne : IJobParallelFor
    {
        public float[] values;

        public readonly void Execute(int index) => values[index] += 1f;
    }

    private struct Collect : IJobParallelFor
    {
        public NativeList<int>.ParallelWriter writer;

        public readonly void Execute(int index) => writer.AddNoResize(index);
    }

    private struct FailAt : IJobParallelFor
    {
        public int failing;

        public readonly void Execute(int index)
        {
            if (index == failing)
                throw new InvalidOperationException("batch failed");
        }
    }

    private struct Fail : IJob
    {
        public readonly void Execute() => throw new InvalidOperationException("job failed");
    }

    private struct Fill : IJob
    {
        public NativeQueue<int>.ParallelWriter queue;

        public readonly void Execute()
        {
            for (var i = 0; i < 3; i++)
                queue.Enqueue(i);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_filter_keeps_the_same_indices_in_order_sequential_or_threaded(bool sequential)
    {
        JobScheduler.sequential = sequential;
        using var kept = new NativeList<int>(4);

        new KeepEven().ScheduleAppend(kept, 250, 32).Complete();

        Assert.Equal(Enumerable.Range(0, 125).Select(i => i * 2), kept.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dependent_job_runs_after_the_one_it_waits_for(bool sequential)
    {
        JobScheduler.sequential = sequential;
        var values = Enumerable.Range(0, 10_000).Select(i => (float)(i % 7)).ToArray();

        var first = new AddOne { values = values }.Schedule(values.Length, 64);
        var second = new Square { values = values }.Schedule(values.Length, 64, first);
        second.Complete();

        Assert.True(first.IsCompleted);
        Assert.All(values.Select((v, i) => (v, i)), pair => Assert.Equal(MathF.Pow(pair.i % 7 + 1, 2), pair.v));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Combined_handles_complete_together_and_a_failure_reaches_the_completer(bool sequential)
    {
        JobScheduler.sequential = sequential;
        var a = new float[1000];
        var b = new float[1000];
        var both = JobHandle.CombineDependencies(new AddOne { values = a }.Schedule(a.Length, 16),
            new AddOne { values = b }.Schedule(b.Length, 16));
        both.Complete();
        Assert.Equal(2000f, a.Sum() + b.Sum());

        var failing = new Fail().Schedule();
        var error = Assert.Throws<InvalidOperationException>(failing.Complete);
        Assert.Equal("job failed", error.Message);
    }

    [Fact]
    public void A_parallel_writer_fills_to_capacity_and_never_grows()
    {
        using var list = new NativeList<int>(100);
        new Collect { writer = list.AsParallelWriter() }.Schedule(100, 8).Complete();
        Assert.Equal(Enumerable.Range(0, 100), list.ToArray().Order());

        list.Clear();
        var overflow = new Collect { writer = list.AsParallelWriter() }.Schedule(101, 8);
        Assert.Throws<InvalidOperationException>(overflow.Complete);
        Assert.Equal(100, list.Length);
        Assert.Equal(100, list.Capacity);
    }

    [Fact]
    public void A_queue_hands_values_over_in_order()
    {
        using var queue = new NativeQueue<int>();
        new Fill { queue = queue.AsParallelWriter() }.Schedule().Complete();
        Assert.Equal(3, queue.Count);
        Assert.Equal(0, queue.Dequeue());
        Assert.True(queue.TryDequeue(out var next));
        Assert.Equal(1, next);
    }

    /// <summary>
    /// One kept parallel-for run hundreds of times over lengths that grow and shrink, on the workers: every run touches each
    /// index of its length once, and a run whose batch fails rethrows without spoiling the next.
    /// </summary>
    [Fact]
    public void A_repeated_parallel_for_runs_each_index_once_per_run_whatever_its_length()
    {
        var adds = new RepeatedParallelFor<AddOne>();
        var values = new float[5000];
        for (var run = 0; run < 300; run++)
            adds.Run(new AddOne { values = values }, run % 3 == 0 ? 5000 : 1000 + run, 64);
        var failures = new RepeatedParallelFor<FailAt>();
        var failed = Record.Exception(() => failures.Run(new FailAt { failing = 700 }, 1000, 16));
        failures.Run(new FailAt { failing = -1 }, 1000, 16);

        var expected = Enumerable.Range(0, 5000).Select(i => (float)Enumerable.Range(0, 300).Count(run => i < (run % 3 == 0 ? 5000 : 1000 + run)));
        Assert.Equal(expected, values);
        Assert.Equal("batch failed", Assert.IsType<InvalidOperationException>(failed).Message);
    }
}
