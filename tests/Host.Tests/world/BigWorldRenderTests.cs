using System.Numerics;
using Corvel.WorldRender;
using Engine;
using Host.Tests.assets;
using Host.Tests.scripting;
using MavScript;
using TestSupport;
using World;

namespace Host.Tests.world;

[Collection(EngineCollection.Name)]
public sealed class BigWorldRenderTests : IDisposable
{
    private const string DataPath = "Assets/GameAsset/BigWorld/data.bytes";
    private const string ObjectPath = "Assets/GameAsset/Raw/BigWorld/objects.bytes";
    private const string ResourcePath = "Assets/GameAsset/BigWorld/res.asset";
    private const string ZonePath = "Assets/GameAsset/BigWorld/zone.bytes";

    private readonly EngineRun run = new();
    private readonly ScriptFolders folders = new();
    private readonly LogCapture logs = new();
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;
    private readonly TestLoader loader = new(new FakeAsyncLoads());
    private readonly BigWorldRender world;
    private readonly Camera camera;

    public BigWorldRenderTests()
    {
        new LaunchModuleManager().Add<AssetManager>().InitAsset(loader);
        loader.AddRawFile(Hash(ObjectPath), "1.ab");
        File.WriteAllBytes(Path.Combine(folders.Res, "1.ab"), [0]);
        loader.Assets[Hash(DataPath)] = new TextAsset(WorldDataFileWriter.ToBytes(new Rect(0, 0, 100, 100), 2, 9, Tree(2)));
        loader.Assets[Hash(ResourcePath)] = DataAsset.CreateInstance<WorldResource>();
        camera = new SceneObject("world camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(50, 100, 50);
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        world = new SceneObject("world", typeof(BigWorldRender)).GetComponent<BigWorldRender>()!;
        world.mainCamera = camera;
    }

    public void Dispose()
    {
        world.UnInit();
        WorldModuleZone.Instance.ClearData();
        LaunchModuleManager.Instance = previousManager;
        logs.Dispose();
        folders.Dispose();
    }

    private static BigWorldRender.BigWorldRenderManager Manager => BigWorldRender.BigWorldRenderManager.Instance;

    [Fact]
    public void The_renderer_arrives_with_the_data_file_and_the_callback_runs_once()
    {
        var calls = 0;

        world.InitRender(DataPath, ObjectPath, ResourcePath, () => calls++);
        Arrive(DataPath);

        Assert.Equal(1, calls);
        Assert.True(world.IsInit);
        Assert.Equal(BigWorldRender.BigWorldRenderManager.Consts.TOP_RENDER_LOD, Manager.WorldRenderer!.MaxRenderLod);
        Assert.Equal(MavConstDefine.persistentResFolder + "/1.ab", ResolvedObjectFile());
    }

    [Fact]
    public void A_release_during_the_start_up_disposes_the_renderer_that_arrives_after_it()
    {
        var calls = 0;
        world.InitRender(DataPath, ObjectPath, ResourcePath, () => calls++);

        world.UnInit();
        Arrive(DataPath);
        run.Frame();

        Assert.Equal(0, calls);
        Assert.False(world.IsInit);
        Assert.False(Manager.IsInit);
        Assert.Null(SceneObject.Find(WorldRenderer.ResourceRootName));
        Assert.Empty(run.Backend.DrawsOf(camera));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(9, 5)]
    public void The_asked_for_level_is_drawn_from_the_next_frame(int testLod, int level)
    {
        world.InitRender(DataPath, ObjectPath, ResourcePath, null);
        Arrive(DataPath);
        world.testLod = testLod;

        run.Frame();
        var first = Manager.WorldRenderer!.CurRenderLOD;
        run.Frame();

        Assert.Equal(level, Manager.RenderLOD);
        Assert.Equal(level, Manager.WorldRenderer.CurRenderLOD);
        Assert.Equal(1, first);
    }

    [Fact]
    public void A_second_zone_map_load_before_completion_keeps_only_its_own_callback()
    {
        loader.Assets[Hash(ZonePath)] = new TextAsset(WorldZoneMapWriter.ToBytes(ZoneMaps.OneZone(), 3));
        var calls = new List<string>();

        world.LoadMapData(ZonePath, () => calls.Add("first"));
        world.LoadMapData(ZonePath, () => calls.Add("second"));
        Arrive(ZonePath);
        Pump.Until(() => calls.Count > 0, () => run.Frame(), "the zone map callback");
        run.Frame();

        Assert.Equal(["second"], calls);
        Assert.True(WorldModuleZone.Instance.IsInited());
        Assert.NotNull(world.MapData);
    }

    [Fact]
    public void A_zone_map_cut_short_is_logged_once_and_never_calls_back()
    {
        var bytes = WorldZoneMapWriter.ToBytes(ZoneMaps.OneZone(), 3);
        loader.Assets[Hash(ZonePath)] = new TextAsset(bytes[..(bytes.Length / 2)]);
        var called = false;

        world.LoadMapData(ZonePath, () => called = true);
        Arrive(ZonePath);
        Pump.Until(() => logs.Conditions.Any(line => line.StartsWith("大世界数据读取失败 error:")), () => run.Frame(), "the parse failure");
        run.Frame();

        Assert.False(called);
        Assert.Single(logs.Conditions, line => line.StartsWith("大世界数据读取失败 error:"));
        Assert.False(WorldModuleZone.Instance.IsInited());
    }

    [Fact]
    public void Cleanup_before_the_start_up_has_completed_does_nothing()
    {
        world.InitRender(DataPath, ObjectPath, ResourcePath, null);

        world.Cleanup();
        Arrive(DataPath);

        Assert.True(world.IsInit);
    }

    private string? ResolvedObjectFile() => WorldRenderer.ResolveObjectFile(GameLauncher.AssetManager!, ObjectPath);

    private void Arrive(string path)
    {
        loader.Finish(Hash(path));
        Pump.Until(() => !loader.Queued.Any() && loader.LoadingLength == 0, () =>
        {
            loader.Update();
            run.Frame();
        }, "the load of " + path);
    }

    private static uint Hash(string path) => RuntimeUtility.ConvertToHash(path, true);

    /// <summary>A node table of every node valid and divided down to level 0, with no objects.</summary>
    private static TreeNode[] Tree(int lodCount)
    {
        var levels = TreeNode.BuildLevelTable(lodCount, out var count);
        var nodes = new TreeNode[count];
        for (var level = lodCount; level >= 0; level--)
        {
            for (var y = 0; y < levels[level].x; y++)
            for (var x = 0; x < levels[level].x; x++)
                nodes[TreeNode.GetNodeIndex(levels, level, x, y)] = new TreeNode((byte)level, new Vector2Int(x, y)) { isDivide = level > 0 };
        }

        return nodes;
    }
}
