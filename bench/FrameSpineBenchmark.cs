using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a scene with one camera and one cube, with and without 20,000 objects that take part in no
/// stage: the frame visits only what registered for a stage, so the idle objects should cost nothing. The reference is
/// a plain loop doing the frame's drawing work by hand: the camera's matrices, the cube's bounds tested against them and
/// one draw recorded.
/// </summary>
[MemoryDiagnoser]
public class FrameSpineBenchmark
{
    private static readonly Vector3 CameraPosition = new(0, 0, -10);
    private static readonly Vector3 CubeExtent = new(0.5f);

    private readonly List<(Matrix4x4 World, Matrix4x4 ViewProjection)> plainDraws = new();
    private EngineLoop loop = null!;

    [Params(0, 20_000)]
    public int IdleObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = CameraPosition;
        var shader = new Shader("Bench/Plain");
        shader.passes.Add(new ShaderPass("Main", "", ""));
        var mesh = new Mesh();
        mesh.vertices = [new Vector3(-0.5f), new Vector3(0.5f)];
        mesh.bounds = new Bounds(Vector3.Zero, Vector3.One);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>().sharedMesh = mesh;
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(shader);
        for (var i = 0; i < IdleObjects; i++)
            new SceneObject("idle " + i).transform.position = new Vector3(i % 100, 0, i / 100);
        loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainFrame()
    {
        var view = Matrix4x4.CreateLookAt(CameraPosition, CameraPosition + Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.3f, 1000f);
        var viewProjection = view * projection;
        var world = Matrix4x4.Identity;
        plainDraws.Clear();
        if (InView(world * viewProjection))
            plainDraws.Add((world, viewProjection));
        return plainDraws.Count;
    }

    [Benchmark]
    public void Frame() => loop.RunFrame();

    /// <summary>Whether some corner of the cube lies inside each clip plane, corners taken to clip space.</summary>
    private static bool InView(Matrix4x4 worldViewProjection)
    {
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1) * CubeExtent;
            var clip = Vector4.Transform(new Vector4(local, 1), worldViewProjection);
            left += clip.X < -clip.W ? 1 : 0;
            right += clip.X > clip.W ? 1 : 0;
            below += clip.Y < -clip.W ? 1 : 0;
            above += clip.Y > clip.W ? 1 : 0;
            near += clip.Z < 0 ? 1 : 0;
            far += clip.Z > clip.W ? 1 : 0;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }
}
