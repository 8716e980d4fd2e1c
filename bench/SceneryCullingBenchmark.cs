using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvel.WorldRender;
using Engine;
using Engine.Jobs;
using Plane = Engine.Plane;

namespace Bench;

/// <summary>
/// The scenery's per-frame work: 100,000 objects, as many as the world below holds, culled against six frustum planes by the object job against
/// a plain loop doing the same test; 250 objects drawn through the instancing renderer against one instanced submission;
/// a whole frame of the scenery renderer over 100,000 objects in the 16 nodes of level 1, of 8 instanced resources, on jobs and in
/// order, against a loop submitting the same batches.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SceneryCullingBenchmark
{
    private const int ObjectCount = 100_000;
    private const int DrawnCount = 250;

    private NativeList<RenderObject> _objects = null!;
    private NativeArray<Plane> _planes = null!;
    private Matrix4x4[] _matrices = [];
    private InstacingRenderer _renderer = null!;
    private Mesh _mesh = null!;
    private Material _material = null!;
    private SceneryWorld? _world;
    private string? _worldFolder;
    private Matrix4x4[][] _worldBatches = [];

    private const int WorldObjectCount = 100_000;
    private const int WorldResourceCount = 8;

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(3);
        _objects = new NativeList<RenderObject>(ObjectCount);
        for (var i = 0; i < ObjectCount; i++)
        {
            var position = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 20, random.NextSingle() * 200 - 100);
            _objects.Add(new RenderObject
            {
                id = (uint)i, assetId = 1, radius = random.NextSingle() * 5, renderLod = (byte)random.Next(1, 3),
                matrix = Matrix4x4.CreateTranslation(position),
            });
        }

        _planes = new NativeArray<Plane>([
            new(Vector3.UnitX, 50f), new(-Vector3.UnitX, 50f), new(Vector3.UnitZ, 60f), new(-Vector3.UnitZ, 40f),
            new(Vector3.UnitY, 0f), new(-Vector3.UnitY, 15f),
        ]);
        _matrices = Enumerable.Range(0, DrawnCount).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        _mesh = new Mesh { name = "rock", vertices = [new Vector3(-0.5f), new Vector3(0.5f)] };
        _material = new Material(new Shader("Custom/Scenery"));
        var data = new MeshData { id = 1, renderType = RenderType.MeshInstancing, meshAssetHash = 1, materialAssetHash = 2 };
        _renderer = new InstacingRenderer(data);
        _renderer.Use(1);
        data.OnMeshLoaded(_mesh, 1);
        data.OnMaterialLoaded(_material, 2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _objects.Dispose();
        _planes.Dispose();
        _world?.Dispose();
        if (_worldFolder is not null)
            Directory.Delete(_worldFolder, true);
    }

    [GlobalSetup(Targets = [nameof(OnRenderOnJobs), nameof(OnRenderInOrder), nameof(SubmitWorldBatches)])]
    public void SetupWorld()
    {
        Setup();
        _worldFolder = Directory.CreateTempSubdirectory("scenery-bench").FullName;
        _world = SceneryWorld.Create(_worldFolder, WorldObjectCount, WorldResourceCount, _mesh, _material);
        _world.Renderer.OnRender();
        Graphics.EndFrameDraws();
        _worldBatches = _world.Batches();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public void SubmitWorldBatches()
    {
        foreach (var batch in _worldBatches)
            Graphics.DrawMeshInstanced(_mesh, 0, _material, batch, batch.Length);
        Graphics.EndFrameDraws();
    }

    [Benchmark, BenchmarkCategory("Frame")]
    public void OnRenderOnJobs()
    {
        JobScheduler.sequential = false;
        _world!.Renderer.OnRender();
        Graphics.EndFrameDraws();
    }

    [Benchmark, BenchmarkCategory("Frame")]
    public void OnRenderInOrder()
    {
        JobScheduler.sequential = true;
        _world!.Renderer.OnRender();
        Graphics.EndFrameDraws();
        JobScheduler.sequential = false;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Cull")]
    public void PlainCullLoop()
    {
        var planes = _planes.AsSpan();
        foreach (ref var item in _objects.AsSpan())
        {
            var culled = item.renderLod != 1;
            for (var p = 0; p < planes.Length && !culled; p++)
                culled = planes[p].GetDistanceToPoint(item.Pos) < -item.radius;
            item.isCulled = culled;
        }
    }

    [Benchmark, BenchmarkCategory("Cull")]
    public void CullingObjectJobOnWorkers() =>
        new CullingObjectJob { renderObjectPtr = _objects, renderLod = 1, frustumPlanePtr = _planes, frustumCount = 6 }
            .Schedule(ObjectCount, 32).Complete();

    /// <summary>The same job run in order on this thread: the job form's own cost, without the workers.</summary>
    [Benchmark, BenchmarkCategory("Cull")]
    public void CullingObjectJobInOrder()
    {
        JobScheduler.sequential = true;
        new CullingObjectJob { renderObjectPtr = _objects, renderLod = 1, frustumPlanePtr = _planes, frustumCount = 6 }
            .Schedule(ObjectCount, 32).Complete();
        JobScheduler.sequential = false;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Draw")]
    public void OneInstancedSubmission()
    {
        Graphics.DrawMeshInstanced(_mesh, 0, _material, _matrices, DrawnCount);
        Graphics.EndFrameDraws();
    }

    [Benchmark, BenchmarkCategory("Draw")]
    public void InstancingRendererFrame()
    {
        foreach (var matrix in _matrices)
            _renderer.Draw(matrix);
        _renderer.OnDraw();
        Graphics.EndFrameDraws();
    }
}
