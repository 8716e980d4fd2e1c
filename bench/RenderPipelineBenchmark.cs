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
    private CubeScene scene = null!;
    private Matrix4x4[] matrices = [];

    [GlobalSetup]
    public void Setup()
    {
        scene = new CubeScene(Cubes, i => new Vector3(i % 20 - 10, 0, i % 2 == 0 ? 20 + i % 7 : -20));
        matrices = Enumerable.Range(0, 250).Select(i => Matrix4x4.CreateTranslation(i, 0, 30)).ToArray();
        new SceneObject("submitter").AddComponent<InstancedSubmitter>().Set(scene.mesh, scene.material, matrices);
        scene.loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop() => plain.Run(scene.camera, scene.renderers, scene.mesh, scene.material, matrices);

    [Benchmark]
    public void EngineFrame() => scene.loop.RunFrame();

    private sealed class InstancedSubmitter : Behaviour
    {
        private Mesh mesh = null!;
        private Material material = null!;
        private Matrix4x4[] matrices = [];

        public void Set(Mesh drawn, Material with, Matrix4x4[] at) => (mesh, material, matrices) = (drawn, with, at);

        protected internal override void Update() => Graphics.DrawMeshInstanced(mesh, 0, material, matrices);
    }
}
