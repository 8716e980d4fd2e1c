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
    private EngineLoop loop = null!;
    private Camera camera = null!;
    private MeshRenderer[] renderers = [];
    private Mesh mesh = null!;
    private Material material = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        camera = new SceneObject("camera").AddComponent<Camera>();
        var shader = new Shader("Bench/Lit");
        shader.passes.Add(new ShaderPass("Main", "", ""));
        material = new Material(shader);
        mesh = new Mesh();
        mesh.vertices = [new Vector3(-0.5f), new Vector3(0.5f)];
        mesh.bounds = new Bounds(Vector3.Zero, Vector3.One);
        renderers = new MeshRenderer[Renderers];
        for (var i = 0; i < Renderers; i++)
        {
            var cube = new SceneObject("cube");
            var depth = 20 + i / 2 % 200;
            cube.transform.position = new Vector3(i % 21 - 10, i / 21 % 11 - 5, i % 2 == 0 ? depth : -depth);
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            renderers[i] = cube.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = material;
        }
        loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop() => plain.Run(camera, renderers, mesh, material, []);

    [Benchmark]
    public void EngineFrame() => loop.RunFrame();
}
