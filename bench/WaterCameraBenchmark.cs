using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using WaterSystem;
using WaterSystem.Data;

namespace Bench;

/// <summary>
/// The sea's work before each camera renders: the camera's roll and inverse view-projection, the placement ahead of
/// the camera and four LOD meshes submitted, against a plain loop doing the same matrix work and keeping the four
/// placements in a list.
/// </summary>
[MemoryDiagnoser]
public class WaterCameraBenchmark
{
    private readonly List<(Mesh Mesh, Matrix4x4 Placement)> plainDraws = new();
    private Water water = null!;
    private Camera camera = null!;
    private RenderContext context = null!;
    private Mesh[] meshes = [];

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        meshes = Enumerable.Range(0, 4).Select(_ => new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 2, 1] }).ToArray();
        var settings = DataAsset.CreateInstance<WaterSettingsData>();
        settings.waterMat = new Material("Unlit/Color");
        settings.refType = ReflectionType.Cubemap;
        var resources = DataAsset.CreateInstance<WaterResources>();
        resources.waterLodMeshes = [new WaterLodMesh { meshes = meshes[..2] }, new WaterLodMesh { meshes = meshes[2..] }];
        var holder = new SceneObject("sea");
        holder.SetActive(false);
        water = holder.AddComponent<Water>();
        water.settingsData = settings;
        water.surfaceData = DataAsset.CreateInstance<WaterSurfaceData>();
        water.resources = resources;
        holder.SetActive(true);
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(3f, 10f, -20f);
        context = new RenderContext(Graphics.frame);
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        plainDraws.Clear();
        var roll = camera.transform.localEulerAngles.Z;
        Matrix4x4.Invert(camera.worldToCameraMatrix * camera.projectionMatrix, out var inverse);
        var ahead = camera.transform.position + camera.transform.forward * 10f;
        var placement = MatrixEx.TRS(water.transform.position + new Vector3(ahead.X, -0.25f, ahead.Z), Quaternion.Identity, water.transform.localScale);
        foreach (var mesh in meshes)
            plainDraws.Add((mesh, placement));
        return plainDraws.Count + (int)(roll + inverse.M11);
    }

    [Benchmark]
    public int WaterBeforeCamera()
    {
        water.BeginCameraRendering(context, camera);
        var count = Graphics.pendingDraws.Count;
        Graphics.EndFrameDraws();
        return count;
    }
}
