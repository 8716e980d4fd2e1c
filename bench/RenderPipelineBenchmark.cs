using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The per-frame work of the render pipeline: one headless frame with a camera culling and drawing 500 cubes (half of
/// them behind it) and 250 instanced matrices submitted for the frame, against a plain loop that culls the same
/// renderers against the same frustum, sorts the survivors by queue and distance and records one draw for each.
/// </summary>
[MemoryDiagnoser]
public class RenderPipelineBenchmark
{
    private const int Cubes = 500;

    private readonly PlainCull plain = new();
    private EngineLoop loop = null!;
    private Camera camera = null!;
    private MeshRenderer[] renderers = [];
    private Mesh mesh = null!;
    private Material material = null!;
    private Matrix4x4[] matrices = [];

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
        renderers = new MeshRenderer[Cubes];
        for (var i = 0; i < Cubes; i++)
        {
            var cube = new SceneObject($"cube {i}");
            cube.transform.position = new Vector3(i % 20 - 10, 0, i % 2 == 0 ? 20 + i % 7 : -20);
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            renderers[i] = cube.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = material;
        }
        matrices = Enumerable.Range(0, 250).Select(i => Matrix4x4.CreateTranslation(i, 0, 30)).ToArray();
        new SceneObject("submitter").AddComponent<InstancedSubmitter>().Set(mesh, material, matrices);
        loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop() => plain.Run(camera, renderers, mesh, material, matrices);

    [Benchmark]
    public void EngineFrame() => loop.RunFrame();

    private sealed class InstancedSubmitter : Behaviour
    {
        private Mesh mesh = null!;
        private Material material = null!;
        private Matrix4x4[] matrices = [];

        public void Set(Mesh drawn, Material with, Matrix4x4[] at) => (mesh, material, matrices) = (drawn, with, at);

        protected internal override void Update() => Graphics.DrawMeshInstanced(mesh, 0, material, matrices);
    }
}
