using System.Numerics;
using Corvel.WorldRender;
using Engine;
using TestSupport;

namespace Host.Tests.world.Scenery;

[Collection(EngineCollection.Name)]
public sealed class WorldRendererTests : IDisposable
{
    private const uint MaxStaticId = 40;

    private readonly EngineRun run = new();
    private readonly string folder = Directory.CreateTempSubdirectory("world-renderer").FullName;
    private readonly Camera camera;

    public WorldRendererTests()
    {
        camera = new SceneObject("scenery camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 60;
        LookDownAt(50, 50);
        run.Frame();
    }

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_ground_rectangle_spans_the_farther_corner_on_each_axis_plus_the_fade()
    {
        var rect = WorldRenderer.GroundRect(new Vector3(100, 0, 50), new Vector3(80, 0, 35), new Vector3(120, 0, 65), 5);

        Assert.Equal((75f, 125f, 30f, 70f), (rect.xMin, rect.xMax, rect.yMin, rect.yMax));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(0, 10, 5)]
    [InlineData(0, -10, -1)]
    public void A_ray_that_misses_the_ground_lands_at_the_origin(float x, float y, float dy)
    {
        Assert.Equal(Vector3.Zero, WorldRenderer.GroundPoint(new Vector3(x, y, 3), new Vector3(1, dy, 0)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(9, 5)]
    [InlineData(3, 3)]
    public void The_render_level_is_kept_between_one_and_the_highest(int requested, int level)
    {
        using var renderer = new WorldRenderer(Vector2.Zero, new Vector2(100, 100), 2) { CurRenderLOD = requested };

        Assert.Equal(level, renderer.CurRenderLOD);
    }

    [Theory]
    [InlineData(6, 5, new[] { 6, 5, 4 })]
    [InlineData(2, 5, new int[0])]
    [InlineData(2, 1, new[] { 2, 1, 0 })]
    public void The_walk_visits_the_levels_from_the_root_down_to_one_below_the_render_level(int lodCount, int renderLevel, int[] levels)
    {
        using var renderer = new WorldRenderer(Vector2.Zero, new Vector2(100, 100), lodCount) { Camera = camera, CurRenderLOD = renderLevel };
        FillTree(renderer, lodCount);

        renderer.OnRender();

        Assert.Equal(levels, renderer.FinalNodes.ToArray().Select(node => node.z).Distinct());
    }

    [Fact]
    public void Sixty_four_nodes_to_test_stop_the_walk_and_keep_the_coarser_levels()
    {
        using var renderer = new WorldRenderer(Vector2.Zero, new Vector2(100, 100), 4) { Camera = camera, CurRenderLOD = 1 };
        FillTree(renderer, 4);

        renderer.OnRender();

        // Levels 4, 3 and 2 hold 1 + 4 + 16 nodes; level 1 would test 64 children of which 4 × 64 fills the collecting list.
        Assert.Equal([4, 3, 2], renderer.FinalNodes.ToArray().Select(node => node.z).Distinct());
        Assert.Equal(21, renderer.FinalNodes.Length);
    }

    [Fact]
    public void Workers_find_the_same_nodes_in_the_same_order_as_one_thread_every_frame()
    {
        using var renderer = new WorldRenderer(Vector2.Zero, new Vector2(100, 100), 4) { Camera = camera, CurRenderLOD = 1 };
        FillTree(renderer, 4);
        Engine.Jobs.JobScheduler.sequential = true;
        renderer.OnRender();
        var inOrder = renderer.FinalNodes.ToArray();

        Engine.Jobs.JobScheduler.sequential = false;
        var onWorkers = Enumerable.Range(0, 5).Select(_ =>
        {
            renderer.OnRender();
            return renderer.FinalNodes.ToArray();
        }).ToList();

        Assert.All(onWorkers, nodes => Assert.Equal(inOrder, nodes));
    }

    [Fact]
    public void Run_time_ids_start_two_above_the_data_file_s_maximum_id()
    {
        using var renderer = Sample();

        var first = renderer.InsertObject(1, 1, new Vector3(10, 0, 10), 1);
        var second = renderer.InsertObject(1, 1, new Vector3(60, 0, 60), new Vector3(0, 90, 0), 1);

        Assert.Equal((MaxStaticId + 2, MaxStaticId + 3), (first, second));
        Assert.Equal(2, renderer.DynamicObjects.Count);
    }

    [Fact]
    public void A_removed_run_time_object_is_no_longer_drawn()
    {
        using var renderer = Sample();
        var id = renderer.InsertObject(1, 1, new Vector3(10, 0, 10), 1);
        renderer.OnRender();
        var drawnWith = renderer.DrawnObjects.Select(entry => entry.objId).ToArray();

        renderer.RemoveObject(id);
        renderer.OnRender();

        Assert.Contains(id, drawnWith);
        Assert.DoesNotContain(id, renderer.DrawnObjects.Select(entry => entry.objId));
        Assert.Empty(renderer.DynamicObjects);
    }

    [Theory]
    [InlineData(3.9, true)]
    [InlineData(4.0, false)]
    public void A_node_out_of_view_keeps_its_objects_for_four_seconds(double away, bool kept)
    {
        using var renderer = Sample();
        renderer.OnRender();
        var objects = renderer.GetNode(0, new Vector2Int(0, 0)).staticRenderObjects;

        LookDownAt(10000, 10000);
        Advance(away);
        renderer.OnRender();
        LookDownAt(50, 50);
        renderer.OnRender();

        Assert.NotNull(objects);
        Assert.Equal(kept, ReferenceEquals(objects, renderer.GetNode(0, new Vector2Int(0, 0)).staticRenderObjects));
        Assert.Equal(16, renderer.DrawnObjects.Count);
    }

    [Fact]
    public void After_a_cleanup_the_next_frame_reads_and_draws_again()
    {
        using var renderer = Sample();
        renderer.OnRender();
        var drawn = renderer.DrawnObjects.Count;

        renderer.Cleanup();
        var loadedAfterCleanup = renderer.LoadedNodes.Count;
        renderer.OnRender();

        Assert.Equal(16, drawn);
        Assert.Equal(0, loadedAfterCleanup);
        Assert.Equal(16, renderer.LoadedNodes.Count);
        Assert.Equal(16, renderer.DrawnObjects.Count);
    }

    [Fact]
    public void Objects_of_another_render_level_are_culled()
    {
        using var renderer = Sample();
        renderer.CurRenderLOD = 2;

        renderer.OnRender();

        Assert.Empty(renderer.DrawnObjects);
    }

    /// <summary>Runs frames of a quarter second at most, as a frame's step is capped.</summary>
    private void Advance(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= 0.25)
            run.Frame(Math.Min(0.25, left));
    }

    private void LookDownAt(float x, float z)
    {
        camera.transform.position = new Vector3(x, 100, z);
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
    }

    /// <summary>Every node valid and divided down to level 0.</summary>
    private static void FillTree(WorldRenderer renderer, int lodCount)
    {
        for (var level = lodCount; level >= 0; level--)
        {
            var side = 1 << (lodCount - level);
            for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                renderer.GetNode(level, new Vector2Int(x, y)) = new TreeNode((byte)level, new Vector2Int(x, y)) { isDivide = level > 0 };
        }
    }

    /// <summary>A 100 × 100 map of two levels below the root with one level-1 object at the centre of each finest node.</summary>
    private WorldRenderer Sample()
    {
        var lodCount = 2;
        var levels = TreeNode.BuildLevelTable(lodCount, out var count);
        var nodes = new TreeNode[count];
        for (var level = lodCount; level >= 0; level--)
        {
            var side = levels[level].x;
            for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                nodes[TreeNode.GetNodeIndex(levels, level, x, y)] = new TreeNode((byte)level, new Vector2Int(x, y)) { isDivide = level > 0 };
        }

        var id = 1u;
        for (var i = levels[0].z; i < count; i++)
        {
            var centre = new Vector3(nodes[i].xy.x * 25 + 12.5f, 0, nodes[i].xy.y * 25 + 12.5f);
            var item = new RenderObject { id = id++, assetId = 1, renderLod = 1, radius = 1, matrix = Matrix4x4.CreateTranslation(centre) };
            nodes[i].staticRenderObjects = new NativeList<RenderObject>(1);
            nodes[i].staticRenderObjects!.Add(item);
        }

        var objPath = Path.Combine(folder, "objects.bytes");
        File.WriteAllBytes(objPath, ObjectFileWriter.ToBytes(nodes));
        foreach (ref var node in nodes.AsSpan())
        {
            node.staticRenderObjects?.Dispose();
            node.staticRenderObjects = null;
        }

        var data = WorldDataFileWriter.ToBytes(new Rect(0, 0, 100, 100), lodCount, MaxStaticId, nodes);
        using var reader = new BinaryReader(new MemoryStream(data));
        var (mapRect, readLevels) = WorldDataFileReader.ReadHeader(reader);
        var renderer = new WorldRenderer(mapRect.min, mapRect.max, readLevels, objPath) { Camera = camera };
        renderer.ReadDataFile(reader);
        return renderer;
    }
}
