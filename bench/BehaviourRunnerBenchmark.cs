using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame's update stage over 10,000 behaviours of which 100 override Update, against calling those 100 Update
/// methods in a plain loop over an array: the stage should visit only the behaviours that have an Update.
/// </summary>
[MemoryDiagnoser]
public class BehaviourRunnerBenchmark
{
    private const int Behaviours = 10_000;
    private const int Updating = 100;

    private Behaviour[] _updating = [];

    [GlobalSetup]
    public void Setup()
    {
        var loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var updating = new List<Behaviour>();
        var hosts = Enumerable.Range(0, 100).Select(i => new SceneObject("host" + i)).ToArray();
        for (var i = 0; i < Behaviours; i++)
        {
            var host = hosts[i % hosts.Length];
            if (i % (Behaviours / Updating) == 0)
                updating.Add(host.AddComponent<Counter>());
            else
                host.AddComponent<Idle>();
        }

        loop.RunFrame();
        _updating = updating.ToArray();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        foreach (var behaviour in _updating)
            behaviour.Update();
    }

    [Benchmark]
    public void UpdateStage() => BehaviourRunner.Run(BehaviourHook.Update);

    private sealed class Counter : Behaviour
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    private sealed class Idle : Behaviour;
}
