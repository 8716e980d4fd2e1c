using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Jobs;
using Host.Tests.assets;
using MavScript;
using OstrelRunTime;
using World.Region;

namespace Host.Tests.world.Region;

/// <summary>
/// Region data of a 10 × 10 grid of regions 100 units wide (a 1000 × 1000 map) with three resources (1 drawn one by
/// one, 2 and 3 instanced), written into a test bundle and read back; a data component carrying it; the shared state;
/// the asset manager over a test loader that serves the box mesh and the two materials; a camera looking straight down.
/// </summary>
internal sealed class RegionFixture : IDisposable
{
    public const int Rows = 10;
    public const int Cols = 10;
    public const float RegionWidth = 100;
    public const float MapWidth = Rows * RegionWidth;
    public const int OneByOne = 1;
    public const int Instanced = 2;
    public const int InstancedToo = 3;
    public const uint MeshHash = 1001;
    public const uint SingleMaterialHash = 1002;
    public const uint InstancedMaterialHash = 1003;

    private readonly ScratchBundle bundle = new();
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;
    private readonly bool previousSequential = JobScheduler.sequential;

    public RegionFixture(bool sequential, bool loadsAtOnce = true)
    {
        JobScheduler.sequential = sequential;
        TypeRegistry.Register(typeof(WorldRegionTotalScriptableObject).Assembly);
        Loader = new TestLoader(new FakeAsyncLoads());
        new LaunchModuleManager().Add<AssetManager>().InitAsset(Loader);
        Loader.Assets[MeshHash] = global::Tools.SampleWorld.Box();
        Loader.Assets[SingleMaterialHash] = new Material("Unlit/Color") { name = "single" };
        Loader.Assets[InstancedMaterialHash] = new Material("Unlit/Color") { name = "instanced" };
        if (loadsAtOnce)
            Loader.Ready.UnionWith([MeshHash, SingleMaterialHash, InstancedMaterialHash]);
        Total = DataAsset.CreateInstance<WorldRegionTotalScriptableObject>();
        Total.regionTotalWidth = MapWidth;
        Total.regionTotalHeight = MapWidth;
        Total.regionRowNum = Rows;
        Total.regionColNum = Cols;
        Total.regionResResDataList.Add(new WorldRegionResSerializeData(OneByOne, MeshHash, SingleMaterialHash, RenderProcessType.SINGLE, 1, 1));
        Total.regionResResDataList.Add(new WorldRegionResSerializeData(Instanced, MeshHash, InstancedMaterialHash, RenderProcessType.INSTANCE, 1, 1));
        Total.regionResResDataList.Add(new WorldRegionResSerializeData(InstancedToo, MeshHash, InstancedMaterialHash, RenderProcessType.INSTANCE, 5, 1));
        Camera = new SceneObject("region camera").AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 40;
        Camera.farClipPlane = 500;
        LookDownAt(new Vector3(50, 0, -50));
    }

    public TestLoader Loader { get; }

    /// <summary>The total asset before it is written; <see cref="Start"/> writes it, and the regions, into the bundle.</summary>
    public WorldRegionTotalScriptableObject Total { get; }

    public List<WorldRegionDetailScriptableObject> Regions { get; } = new();

    public Camera Camera { get; }

    public BigWorldRenderData Shared { get; } = new();

    public ResRenderData? Data { get; private set; }

    /// <summary>A region of the grid holding <paramref name="count"/> placements of one resource at its centre, one unit apart along x.</summary>
    public WorldRegionDetailScriptableObject Region(int row, int col, int resId, int count, float radius = 1)
    {
        var region = DataAsset.CreateInstance<WorldRegionDetailScriptableObject>();
        region.regionRow = row;
        region.regionCol = col;
        region.renderResList.Add(Placements(resId, Centre(row, col), count, radius));
        Regions.Add(region);
        Total.regionObjTotalNum += count;
        return region;
    }

    /// <summary>The centre of region (row, col): rows run along x, columns along −z.</summary>
    public static Vector3 Centre(int row, int col) => new(RegionWidth * row + RegionWidth / 2, 0, -(RegionWidth * col + RegionWidth / 2));

    public static WorldRenderVariable Placements(int resId, Vector3 at, int count, float radius = 1)
    {
        var variable = new WorldRenderVariable { resId = resId };
        for (var i = 0; i < count; i++)
        {
            variable.posList.Add(at + new Vector3(0.1f * i, 0, 0));
            variable.eulerList.Add(Vector3.Zero);
            variable.scaleList.Add(Vector3.One);
            variable.boundRadiusList.Add(radius);
        }

        return variable;
    }

    /// <summary>Writes the data assets into the bundle, reads them back onto a data component and initialises the shared state.</summary>
    public bool Start(Action? finished = null)
    {
        var read = bundle.RoundTrip(Total, Regions);
        Data = new SceneObject("region data").AddComponent<ResRenderData>();
        Data.worldRegionTotalScriptableObject = read.Total;
        Data.worldRegionDetailScriptableObjectList.AddRange(read.Regions);
        Shared.SetWorldCamera(Camera);
        var started = Shared.Init(Data, Vector3.Zero, finished);
        UpdatePlanes();
        return started;
    }

    public void LookDownAt(Vector3 point)
    {
        Camera.transform.rotation = Quaternion.Euler(90, 0, 0);
        Camera.transform.position = point + new Vector3(0, 200, 0);
        UpdatePlanes();
    }

    public void UpdatePlanes() => Shared.SetFrustumPlanes(Camera.worldToCameraMatrix * Camera.projectionMatrix);

    public RegionAssetData Asset(int resId)
    {
        Assert.True(Shared.TryGetRegionAssetData(resId, out var asset));
        return asset!;
    }

    public void Dispose()
    {
        Shared.Exit();
        JobScheduler.sequential = previousSequential;
        LaunchModuleManager.Instance = previousManager;
        bundle.Dispose();
    }

    /// <summary>The data assets through the bundle format: written by the bundle writer, loaded by the engine.</summary>
    private sealed class ScratchBundle : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("region-bundle-").FullName;
        private AssetBundle? loaded;

        public (WorldRegionTotalScriptableObject Total, List<WorldRegionDetailScriptableObject> Regions) RoundTrip(
            WorldRegionTotalScriptableObject total, List<WorldRegionDetailScriptableObject> regions)
        {
            var writer = new AssetBundleWriter();
            writer.Add("1", AssetKind.DataAsset, TypeRegistry.NameOf(total.GetType()), DataAssetSerializer.Write(total), PayloadCompression.Deflate);
            for (var i = 0; i < regions.Count; i++)
                writer.Add((2 + i).ToString(), AssetKind.DataAsset, TypeRegistry.NameOf(regions[i].GetType()), DataAssetSerializer.Write(regions[i]), PayloadCompression.Deflate);
            var path = Path.Combine(folder, "region.ab");
            writer.Save(path);
            loaded = AssetBundle.LoadFromFile(path)!;
            return (loaded.LoadAsset<WorldRegionTotalScriptableObject>("1")!,
                regions.Select((_, i) => loaded.LoadAsset<WorldRegionDetailScriptableObject>((2 + i).ToString())!).ToList());
        }

        public void Dispose()
        {
            loaded?.Unload(true);
            Directory.Delete(folder, true);
        }
    }
}
