using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Jobs;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// Our parallel-for against the framework's Parallel.For over the same batches of a million floats; ten thousand float
/// tweens advanced one frame against a plain loop running the same ease and setters.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JobsBenchmark
{
    private const int Length = 1_000_000;
    private const int BatchSize = 64;
    private const int TweenCount = 10_000;

    private float[] _values = [];
    private Action<float>[] _setters = [];
    private float[] _sinks = [];
    private float _elapsed;

    private struct Scale : IJobParallelFor
    {
        public float[] values;

        public readonly void Execute(int index) => values[index] = values[index] * 0.5f + 1f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _values = new float[Length];
        _sinks = new float[TweenCount];
        _setters = new Action<float>[TweenCount];
        Tweens.KillAll();
        for (var i = 0; i < TweenCount; i++)
        {
            var slot = i;
            _setters[i] = value => _sinks[slot] = value;
            // Long enough never to finish while measured.
            Tweens.To(() => 0f, _setters[i], 1f, 1e9f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Tweens.KillAll();

    [Benchmark(Baseline = true), BenchmarkCategory("ParallelFor")]
    public void FrameworkParallelFor()
    {
        var values = _values;
        var batches = (Length + BatchSize - 1) / BatchSize;
        Parallel.For(0, batches, batch =>
        {
            var end = Math.Min(Length, (batch + 1) * BatchSize);
            for (var i = batch * BatchSize; i < end; i++)
                values[i] = values[i] * 0.5f + 1f;
        });
    }

    [Benchmark, BenchmarkCategory("ParallelFor")]
    public void JobParallelFor() => new Scale { values = _values }.Schedule(Length, BatchSize).Complete();

    [Benchmark(Baseline = true), BenchmarkCategory("Tweens")]
    public void PlainEaseLoop()
    {
        _elapsed += 0.016f;
        var t = _elapsed / 1e9f;
        for (var i = 0; i < _setters.Length; i++)
            _setters[i](0f + (1f - 0f) * EaseFunctions.Evaluate(Ease.OutQuad, t));
    }

    [Benchmark, BenchmarkCategory("Tweens")]
    public void TweensOneFrame() => Tweens.Update(UpdateType.Normal, 0.016f, 0.016f);
}
