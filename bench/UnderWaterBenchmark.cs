using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The under-water test that runs before every camera renders: the watched camera's near-plane corners found through the
/// inverse view-projection and tested against the water, against a plain loop doing the same five point transforms and
/// height tests. Neither row should allocate.
/// </summary>
[MemoryDiagnoser]
public class UnderWaterBenchmark
{
    private static readonly Vector4[] Corners = [new(-1f, -1f, -1f, 1f), new(1f, -1f, -1f, 1f), new(-1f, 1f, -1f, 1f), new(1f, 1f, -1f, 1f)];

    private readonly Vector3[] points = new Vector3[5];
    private UnderWater under = null!;
    private Camera camera = null!;
    private RenderContext context = null!;
    private MeshRenderer strip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var water = new SceneObject("water");
        var obj = new SceneObject("under water", typeof(MeshFilter), typeof(MeshRenderer));
        strip = obj.GetComponent<MeshRenderer>()!;
        strip.sharedMaterial = new Material("Standard");
        under = obj.AddComponent<UnderWater>();
        under._water = water.transform;
        camera = new SceneObject("ship camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0.1f, 0f);
        under.InitCamera(camera, null);
        context = new RenderContext(Graphics.frame);
    }

    [Benchmark(Baseline = true)]
    public bool PlainLoop()
    {
        Matrix4x4.Invert(camera.worldToCameraMatrix * camera.projectionMatrix, out var clipToWorld);
        for (var i = 0; i < Corners.Length; i++)
        {
            var world = Vector4.Transform(Corners[i], clipToWorld);
            points[i] = new Vector3(world.X, world.Y, world.Z) / world.W;
        }

        points[4] = camera.transform.position;
        var below = false;
        foreach (var point in points)
            below |= point.Y < 0f;
        return below;
    }

    [Benchmark]
    public bool CheckUnder()
    {
        under.ExecuteCheckUnder(context, camera);
        return strip.enabled;
    }
}
