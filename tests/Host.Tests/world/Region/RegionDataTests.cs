using System.Numerics;
using Engine;
using Engine.Jobs;
using OstrelRunTime;
using World.Region;
using static Host.Tests.world.Region.RegionFixture;

namespace Host.Tests.world.Region;

/// <summary>The region renderer's shared state, resource records, value records and culling jobs.</summary>
[Collection(EngineCollection.Name)]
public sealed class RegionDataTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();

    public void Dispose() => logs.Dispose();

    [Fact]
    public void Two_retains_load_the_mesh_and_material_once_and_two_releases_give_both_back()
    {
        using var region = new RegionFixture(sequential: true);
        region.Start();
        var asset = region.Asset(OneByOne);

        asset.Retain();
        asset.Retain();
        var loads = region.Loader.Started.Where(hash => hash is MeshHash or SingleMaterialHash).ToList();
        var ready = asset.isReady;
        asset.Release();
        var afterOne = asset.isReady;
        asset.Release();

        Assert.Equal([MeshHash, SingleMaterialHash], loads);
        Assert.True(ready && afterOne);
        Assert.Equal((-1, -1, 0), (asset.MeshLoaderGuid, asset.MaterialLoaderGuid, asset.RefCount));
        Assert.False(asset.isReady);
        Assert.Null(asset.rawMesh);
    }

    [Fact]
    public void A_load_finishing_after_the_last_release_is_given_back_and_leaves_the_resource_not_ready()
    {
        using var region = new RegionFixture(sequential: true, loadsAtOnce: false);
        region.Start();
        var asset = region.Asset(Instanced);

        asset.Retain();
        asset.Release();
        region.Loader.Finish(MeshHash);
        region.Loader.Finish(InstancedMaterialHash);
        Pump.Until(() => !region.Loader.Queued.Any() && region.Loader.LoadingLength == 0, () =>
        {
            region.Loader.Update();
            run.Frame();
        }, "the late loads");

        Assert.False(asset.isReady);
        Assert.Equal((-1, -1), (asset.MeshLoaderGuid, asset.MaterialLoaderGuid));
    }

    [Fact]
    public void A_resource_id_listed_twice_is_logged_once_and_the_first_entry_kept()
    {
        using var region = new RegionFixture(sequential: true);
        region.Total.regionResResDataList.Add(new WorldRegionResSerializeData(7, 77, 1, RenderProcessType.SINGLE, 1, 1));
        region.Total.regionResResDataList.Add(new WorldRegionResSerializeData(7, 78, 1, RenderProcessType.SINGLE, 1, 1));

        Assert.True(region.Start());

        Assert.Single(logs.Conditions, line => line == "[BigWorldRender] regionAssetDic 存在 7");
        Assert.Equal(77u, region.Asset(7).meshAssetHash);
    }

    [Fact]
    public void Without_a_total_asset_the_start_fails_with_its_error()
    {
        var data = new SceneObject("no total").AddComponent<ResRenderData>();
        var shared = new BigWorldRenderData();

        var started = shared.Init(data, Vector3.Zero, null);

        Assert.False(started);
        Assert.Single(logs.Conditions, line => line == "[BigWorldRender] worldRegionTotalScriptableObject = null");
        Assert.Null(shared.GetFrustumPlanes());
    }

    [Fact]
    public void The_start_sets_the_terrain_size_and_the_uv_scales_as_globals_and_two_resources_are_equal_by_what_they_draw()
    {
        using var region = new RegionFixture(sequential: true);
        region.Start();

        Assert.Equal(new Vector4(MapWidth, MapWidth, 0, 0), Shader.GetGlobalVector("_LowTerrainTileSize"));
        Assert.Equal(new WorldRegionResSerializeData(1, 5, 6, 2, 3, 1), new WorldRegionResSerializeData(9, 5, 6, 2, 1, 4));
        Assert.NotEqual(new WorldRegionResSerializeData(1, 5, 6, 2, 3, 1), new WorldRegionResSerializeData(1, 5, 6, 1, 3, 1));
    }

    [Fact]
    public void The_planes_of_a_perspective_camera_are_the_engine_s_and_a_point_in_view_lies_inside_all_six()
    {
        using var region = new RegionFixture(sequential: true);
        region.Start();
        var camera = new SceneObject("perspective").AddComponent<Camera>();
        camera.transform.position = new Vector3(10, 20, -30);
        camera.transform.rotation = Quaternion.Euler(30, 20, 0);

        region.Shared.SetFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix);

        var planes = region.Shared.GetFrustumPlanes()!.ToArray();
        var expected = GeometryUtility.CalculateFrustumPlanes(camera);
        Assert.Equal(6, planes.Length);
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(expected[i].normal.X, planes[i].X, 4);
            Assert.Equal(expected[i].normal.Z, planes[i].Z, 4);
            Assert.Equal(expected[i].distance, planes[i].W, 3);
        }

        var inView = camera.transform.position + camera.transform.forward * 50;
        Assert.All(planes, plane => Assert.True(Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), inView) + plane.W >= 0));
    }

    [Fact]
    public void A_wrap_around_shift_moves_the_render_position_and_the_drawn_matrix_along_x()
    {
        var placement = new WorldStaticRenderStructData { renderMatrix = Matrix4x4.CreateTranslation(100, 2, 3), offsetPos = new Vector3(-2000, 0, 0) };

        Assert.Equal(new Vector3(-1900, 2, 3), placement.GetRenderPos());
        Assert.Equal(new Vector3(-1900, 2, 3), placement.GetMatrix().Translation);
    }

    public static TheoryData<bool> JobModes => new() { true, false };

    [Theory]
    [MemberData(nameof(JobModes))]
    public void A_static_placement_touching_a_plane_is_in_view_and_a_box_whose_sum_is_zero_is_not(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        using var planes = Planes(new Vector4(1, 0, 0, 0));
        using var placements = Table(Placed(new Vector3(-2, 0, 0), 2, 1));
        using var indices = Indices(1);
        using var offsets = Indices(1);
        using var visible = new NativeList<int>(1);
        using var hidden = new NativeList<int>(1);

        new FilterViewFrustumCullingRenderDataJob
        {
            cullingDataNativeList = indices, frustumPlanes = planes, currentRenderLod = 1, regionW = new Vector3(100, 0, 0),
            regionOffsetNativeBlock = offsets, staticRenderDatas = placements,
        }.Schedule(1, 32).Complete();
        new FilterViewFrustumGlobalCullingRenderDataJob
        {
            worldStaticRenderStructDatas = placements, frustumPlanes = planes, currentRenderLod = 1, toprenderlod = 5,
            renderAreaList = visible.AsParallelWriter(), nonRenderAreaList = hidden.AsParallelWriter(),
        }.Schedule(1, 16).Complete();

        Assert.True(placements[0].needRender);
        Assert.Empty(visible.ToArray());
        Assert.Equal([0], hidden.ToArray());
    }

    [Theory]
    [MemberData(nameof(JobModes))]
    public void Levels_decide_before_the_frustum_a_static_one_must_match_a_global_one_may_be_coarser_and_the_top_shows_everywhere(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        using var planes = Planes(new Vector4(1, 0, 0, 0));
        using var statics = Table(Placed(new Vector3(5, 0, 0), 1, 2));
        using var globals = Table(Placed(new Vector3(5, 0, 0), 1, 3), Placed(new Vector3(5, 0, 0), 1, 5), Placed(new Vector3(-50, 0, 0), 1, 5));
        using var indices = Indices(1);
        using var offsets = Indices(1);

        new FilterViewFrustumCullingRenderDataJob
        {
            cullingDataNativeList = indices, frustumPlanes = planes, currentRenderLod = 1, regionW = new Vector3(100, 0, 0),
            regionOffsetNativeBlock = offsets, staticRenderDatas = statics,
        }.Schedule(1, 32).Complete();

        Assert.False(statics[0].needRender);
        Assert.Equal([0], Visible(globals, planes, currentLod: 1));
        Assert.Equal([1, 2], Visible(globals, planes, currentLod: 5));
    }

    [Theory]
    [MemberData(nameof(JobModes))]
    public void Effects_a_millionth_apart_are_kept_and_one_of_another_type_is_gone_from_the_last_list_and_new_in_the_current(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        using var last = new NativeList<WorldParticleEffectRenderStruct>(2);
        using var now = new NativeList<WorldParticleEffectRenderStruct>(2);
        last.Add(Effect(1, new Vector3(10, 0, 10)));
        last.Add(Effect(2, new Vector3(20, 0, 20)));
        now.Add(Effect(1, new Vector3(10.000001f, 0, 10)));
        now.Add(Effect(3, new Vector3(20, 0, 20)));

        var compareNow = new CompareNowEffectDataJob { lastWorldParticleEffectRenderDataNativeList = last, nowWorldParticleEffectRenderDataNativeList = now }.Schedule(2, 1);
        var compareLast = new CompareLastEffectDataJob { nowWorldParticleEffectRenderDataNativeList = now, lastWorldParticleEffectRenderDataNativeList = last }.Schedule(2, 1, compareNow);
        compareLast.Complete();

        Assert.Equal([WorldParticleEffectRenderStruct.Kept, WorldParticleEffectRenderStruct.New], now.ToArray().Select(effect => effect.showState));
        Assert.Equal([WorldParticleEffectRenderStruct.Kept, WorldParticleEffectRenderStruct.Gone], last.ToArray().Select(effect => effect.showState));
    }

    [Fact]
    public void The_collider_filter_keeps_the_same_slots_in_order_and_on_the_workers()
    {
        using var region = new RegionFixture(sequential: true);
        using var planes = Planes(new Vector4(1, 0, 0, 0), new Vector4(0, 0, 1, 0));
        using var colliders = new NativeList<WorldColliderStructData>(250);
        using var used = new NativeList<int>(250);
        var random = new System.Random(4);
        for (var i = 0; i < 250; i++)
        {
            colliders.Add(new WorldColliderStructData { colliderData = new Vector4(random.Next(-50, 50), 0, random.Next(-50, 50), random.Next(0, 5)) });
            used.Add(249 - i);
        }

        var inOrder = Filter(colliders, used, planes, sequential: true);
        var onWorkers = Filter(colliders, used, planes, sequential: false);

        Assert.Equal(inOrder, onWorkers);
        Assert.InRange(inOrder.Length, 50, 200);
    }

    private static int[] Filter(NativeList<WorldColliderStructData> colliders, NativeList<int> used, NativeList<Vector4> planes, bool sequential)
    {
        JobScheduler.sequential = sequential;
        using var kept = new NativeList<int>(250);
        new FilterViewCullingColliderRenderDataJob { _cullingDataNativeList = used, _worldCullingColliderStructDatas = colliders, _frustumPlanes = planes }
            .ScheduleAppend(kept, used.Length, 8).Complete();
        return kept.ToArray();
    }

    private static int[] Visible(NativeList<WorldStaticRenderStructData> globals, NativeList<Vector4> planes, int currentLod)
    {
        using var visible = new NativeList<int>(globals.Length);
        using var hidden = new NativeList<int>(globals.Length);
        new FilterViewFrustumGlobalCullingRenderDataJob
        {
            worldStaticRenderStructDatas = globals, frustumPlanes = planes, currentRenderLod = currentLod, toprenderlod = 5,
            renderAreaList = visible.AsParallelWriter(), nonRenderAreaList = hidden.AsParallelWriter(),
        }.Schedule(globals.Length, 16).Complete();
        return visible.ToArray().Order().ToArray();
    }

    private static WorldParticleEffectRenderStruct Effect(int type, Vector3 at) => new() { effectTypeId = type, posAndRadius = new Vector4(at, 1) };

    private static WorldStaticRenderStructData Placed(Vector3 at, float radius, int lod) =>
        new() { renderMatrix = Matrix4x4.CreateTranslation(at), boundRadius = radius, renderLod = lod };

    private static NativeList<Vector4> Planes(params Vector4[] planes)
    {
        var list = new NativeList<Vector4>(planes.Length);
        list.AddRange(planes);
        return list;
    }

    private static NativeList<WorldStaticRenderStructData> Table(params WorldStaticRenderStructData[] placements)
    {
        var list = new NativeList<WorldStaticRenderStructData>(placements.Length);
        list.AddRange(placements);
        return list;
    }

    private static NativeList<int> Indices(int count)
    {
        var list = new NativeList<int>(Math.Max(1, count));
        for (var i = 0; i < count; i++)
            list.Add(i);
        return list;
    }
}
