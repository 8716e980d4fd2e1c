using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The per-frame work of the render pipeline: one headless frame with a camera culling and drawing 500 cubes (half of
/// them behind it) and submitting 250 instanced matrices, against the same frame with the camera switched off.
/// </summary>
[MemoryDiagnoser]
public class RenderPipelineBenchmark
{
    private const int Cubes = 500;

    private EngineLoop loop = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        camera = new SceneObject("camera").AddComponent<Camera>();
        var shader = new Shader("Bench/Lit");
        shader.passes.Add(new ShaderPass("Main", "", ""));
        var material = new Material(shader);
        var mesh = new Mesh();
        mesh.vertices = [new Vector3(-0.5f), new Vector3(0.5f)];
        mesh.bounds = new Bounds(Vector3.Zero, Vector3.One);
        for (var i = 0; i < Cubes; i++)
        {
            var cube = new SceneObject($"cube {i}");
            cube.transform.position = new Vector3(i % 20 - 10, 0, i % 2 == 0 ? 20 + i % 7 : -20);
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            cube.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        var matrices = Enumerable.Range(0, 250).Select(i => Matrix4x4.CreateTranslation(i, 0, 30)).ToArray();
        new SceneObject("submitter").AddComponent<InstancedSubmitter>().Set(mesh, material, matrices);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutCamera()
    {
        camera.enabled = false;
        loop.RunFrame();
    }

    [Benchmark]
    public void FrameWithCamera()
    {
        camera.enabled = true;
        loop.RunFrame();
    }

    private sealed class InstancedSubmitter : Behaviour
    {
        private Mesh mesh = null!;
        private Material material = null!;
        private Matrix4x4[] matrices = [];

        public void Set(Mesh drawn, Material with, Matrix4x4[] at) => (mesh, material, matrices) = (drawn, with, at);

        protected internal override void Update() => Graphics.DrawMeshInstanced(mesh, 0, material, matrices);
    }
}
