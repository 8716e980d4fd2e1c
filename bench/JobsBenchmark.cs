using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Jobs;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// Our parallel-for against the framework's Parallel.For over the same batches of a million floats; ten thousand float
/// tweens advanced one frame against a plain loop over ten thousand tween records, each keeping its own start, change,
/// duration, elapsed time, ease and setter, as the tweens do.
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
    private PlainTween[] _plainTweens = [];
    private float[] _sinks = [];

    private struct PlainTween
    {
        public float start;
        public float change;
        public float duration;
        public float elapsed;
        public Ease ease;
        public Action<float> setter;
    }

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
        _plainTweens = new PlainTween[TweenCount];
        Tweens.KillAll();
        for (var i = 0; i < TweenCount; i++)
        {
            var slot = i;
            Action<float> setter = value => _sinks[slot] = value;
            // Long enough never to finish while measured.
            Tweens.To(() => 0f, setter, 1f, 1e9f);
            _plainTweens[i] = new PlainTween { start = 0f, change = 1f, duration = 1e9f, ease = Ease.OutQuad, setter = setter };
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
    public void PlainTweenLoop()
    {
        var tweens = _plainTweens;
        for (var i = 0; i < tweens.Length; i++)
        {
            ref var tween = ref tweens[i];
            tween.elapsed += 0.016f;
            var t = Math.Min(tween.elapsed / tween.duration, 1f);
            tween.setter(tween.start + tween.change * EaseFunctions.Evaluate(tween.ease, t));
        }
    }

    [Benchmark, BenchmarkCategory("Tweens")]
    public void TweensOneFrame() => Tweens.Update(UpdateType.Normal, 0.016f, 0.016f);
}
