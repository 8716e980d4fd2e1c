using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// How a camera's frame grows with its renderers: one headless frame over 1,000, 10,000 and 100,000 cubes (half in
/// front of the camera, half behind it), against the plain loop that culls, sorts and records the same renderers. Goal:
/// the engine's cost per renderer at 100,000 within 1.3x of that at 1,000, and within 2x of the plain loop.
/// </summary>
[MemoryDiagnoser]
public class CullingScaleBenchmark
{
    private readonly PlainCull plain = new();
    private CubeScene scene = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new CubeScene(Renderers, Place);
        scene.loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop() => plain.Run(scene.camera, scene.renderers, scene.mesh, scene.material, []);

    [Benchmark]
    public void EngineFrame() => scene.loop.RunFrame();

    /// <summary>Even cubes in a block in front of the camera, odd ones mirrored behind it.</summary>
    private static Vector3 Place(int i)
    {
        var depth = 20 + i / 2 % 200;
        return new Vector3(i % 21 - 10, i / 21 % 11 - 5, i % 2 == 0 ? depth : -depth);
    }
}
