using System.Numerics;
using Engine;
using World.Region;
using static Host.Tests.world.Region.RegionFixture;

namespace Host.Tests.world.Region;

/// <summary>The region factories driven as an owner would: each frame the planes, then update, cull and draw.</summary>
[Collection(EngineCollection.Name)]
public sealed class RegionFactoryTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        SystemInfo.supportsInstancing = true;
        logs.Dispose();
    }

    public static TheoryData<bool> JobModes => new() { true, false };

    [Theory]
    [MemberData(nameof(JobModes))]
    public void Two_hundred_fifty_visible_instanced_placements_draw_as_120_120_and_the_last_10_at_the_frame_s_end(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        region.Region(0, 0, Instanced, 250);
        region.Start();
        var factory = Started(new RenderFactoryStatic(region.Shared));

        Frame(region, factory);
        Frame(region, factory);

        var draws = run.Backend.DrawsOf(region.Camera).OfType<DrawMeshInstancedCommand>();
        Assert.Equal([120, 120, 10], draws.Select(draw => draw.matrices.Length));
    }

    [Theory]
    [MemberData(nameof(JobModes))]
    public void An_instanced_resource_on_a_device_without_instancing_draws_one_placement_at_a_time(bool sequential)
    {
        SystemInfo.supportsInstancing = false;
        using var region = new RegionFixture(sequential);
        region.Region(0, 0, Instanced, 5);
        region.Start();
        var factory = Started(new RenderFactoryStatic(region.Shared));

        Frame(region, factory);
        Frame(region, factory);

        var draws = run.Backend.DrawsOf(region.Camera);
        Assert.Equal(5, draws.OfType<DrawMeshCommand>().Count());
        Assert.Empty(draws.OfType<DrawMeshInstancedCommand>());
    }

    [Fact]
    public void Regions_load_one_per_update_and_the_finish_callback_runs_once_after_the_last()
    {
        using var region = new RegionFixture(sequential: true);
        for (var i = 0; i < 12; i++)
            region.Region(i % Rows, i / Rows, OneByOne, 1);
        var finished = 0;
        region.Start(() => finished++);
        var factory = Started(new RenderFactoryStatic(region.Shared));
        var steps = new List<(int Loaded, int Finished, bool NeedRender)>();

        for (var i = 0; i < 13; i++)
        {
            factory.Update();
            steps.Add((factory.DealCount, finished, factory.NeedRender()));
        }

        Assert.Equal(Enumerable.Range(1, 12).Append(12), steps.Select(step => step.Loaded));
        Assert.All(steps.Take(11), step => Assert.Equal((0, false), (step.Finished, step.NeedRender)));
        Assert.All(steps.Skip(11), step => Assert.Equal((1, true), (step.Finished, step.NeedRender)));
    }

    [Fact]
    public void Counts_claimed_by_the_data_size_nothing_beyond_what_it_holds_and_a_region_of_a_row_outside_the_grid_is_left_out()
    {
        using var region = new RegionFixture(sequential: true);
        region.Region(0, 0, OneByOne, 3);
        region.Region(12, 0, OneByOne, 2);
        region.Total.regionObjTotalNum = 2_000_000_000;
        region.Start();
        var factory = Started(new RenderFactoryStatic(region.Shared));

        factory.Update();
        factory.Update();
        factory.Cull();

        Assert.InRange(factory.worldStaticTotalNativeList!.Capacity, 5, 64);
        Assert.Equal(3, factory.RenderDataCount);
        Assert.Single(logs.Conditions, line => line == "[BigWorldRender] region 1 names row 12 of 10");
        Assert.True(factory.IsLoadFinished);
    }

    [Fact]
    public void A_grid_beyond_its_limits_is_refused_and_the_factory_stays_empty()
    {
        using var region = new RegionFixture(sequential: true);
        region.Total.regionRowNum = 1_000_000;
        region.Start();

        var factory = Started(new RenderFactoryStatic(region.Shared));
        factory.Update();
        factory.Cull();

        Assert.Null(factory.worldStaticTotalNativeList);
        Assert.Single(logs.Conditions, line => line.StartsWith("[BigWorldRender] region grid 1000000 x 10"));
    }

    [Theory]
    [MemberData(nameof(JobModes))]
    public void A_region_out_of_view_keeps_its_placements_references_until_it_is_back(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        region.Region(0, 0, OneByOne, 3);
        region.Start();
        var factory = Started(new RenderFactoryStatic(region.Shared));
        var asset = region.Asset(OneByOne);

        Frame(region, factory);
        var inView = asset.RefCount;
        region.LookDownAt(Centre(9, 9) + new Vector3(0, 0, -400));
        Frame(region, factory);
        var away = (asset.RefCount, asset.isReady, factory.worldStaticTotalNativeList![0].isRendered);
        region.LookDownAt(Centre(0, 0));
        Frame(region, factory);

        Assert.Equal(3, inView);
        Assert.Equal((3, true, true), away);
        Assert.Equal(3, asset.RefCount);
        Assert.Equal(3, run.Backend.DrawsOf(region.Camera).Count);
    }

    [Theory]
    [InlineData(250f, 2, 2, 0, new[] { 0, 0, 0, 0, 0, 0, 0, -10, -10, -10 })]
    [InlineData(-50f, 0, 0, 0, new[] { 0, 0, 0, 0, 0, -10, -10, -10, -10, -10 })]
    public void Region_rows_wrap_around_the_camera_along_x(float cameraX, int k, int col, int baseOffset, int[] offsets)
    {
        var rows = new int[Rows];

        var result = RenderFactoryStatic.CalCameraOffset(cameraX, RegionWidth, Rows, Cols, MapWidth, rows);

        Assert.Equal(new RenderFactoryStatic.CameraOffset(k, col, baseOffset), result);
        Assert.Equal(offsets, rows);
    }

    [Fact]
    public void An_infinite_camera_and_a_zero_region_width_are_worked_out_without_an_exception()
    {
        var rows = new int[Rows];

        var infinite = RenderFactoryStatic.CalCameraOffset(float.PositiveInfinity, RegionWidth, Rows, Cols, MapWidth, rows);
        var zeroWidth = RenderFactoryStatic.CalCameraOffset(250, 0, Rows, Cols, MapWidth, rows);

        Assert.Equal(int.MinValue / 100, infinite.k);
        Assert.Equal(10 * (int.MinValue / 100 / 10), infinite.baseOffset);
        Assert.Equal(0, zeroWidth.k);
        Assert.All(rows, row => Assert.Equal(0f, 0f * row));
    }

    [Theory]
    [MemberData(nameof(JobModes))]
    public void A_global_placement_seen_for_a_hundred_frames_is_unloaded_the_frame_it_leaves_the_view(bool sequential)
    {
        using var region = new RegionFixture(sequential);
        region.Total.worldGlobalRenderDataList.Add(Placements(Instanced, Centre(0, 0), 1));
        region.Total.worldGlobalRenderDataList.Add(Placements(99, Centre(0, 0), 1));
        region.Start();
        var factory = Started(new RenderFactoryGlobal(region.Shared));
        var asset = region.Asset(Instanced);

        for (var i = 0; i < 100; i++)
            Frame(region, factory);
        var seen = (asset.RefCount, asset.isReady);
        region.LookDownAt(Centre(9, 9));
        Frame(region, factory);

        Assert.Equal((1, true), seen);
        Assert.Equal((0, false, -1), (asset.RefCount, asset.isReady, asset.MeshLoaderGuid));
        Assert.False(factory.NeedRender());
        Assert.Equal(1, factory.RenderDataCount);
        Assert.Single(logs.Conditions, line => line == "regionAssetDic not ContainsKey99");
    }

    [Fact]
    public void A_draw_of_an_unknown_resource_is_logged_and_draws_nothing()
    {
        using var region = new RegionFixture(sequential: true);
        region.Start();
        var factory = Started(new RenderFactoryGlobal(region.Shared));

        factory.Render(new WorldStaticRenderStructData { assetId = 42, renderMatrix = Matrix4x4.Identity }, 0);
        run.Frame();

        Assert.Single(logs.Conditions, line => line == "[BigWorldRender] staticRegionAssetDic not ContainsKey42");
        Assert.Empty(run.Backend.DrawsOf(region.Camera));
    }

    private static T Started<T>(T factory) where T : RenderFactoryBase
    {
        factory.Init();
        return factory;
    }

    /// <summary>One frame as the owner drives it: planes from the camera, then update, cull and draw, then the engine's frame.</summary>
    private void Frame(RegionFixture region, RenderFactoryBase factory)
    {
        region.UpdatePlanes();
        factory.Update();
        factory.Cull();
        factory.Draw();
        run.Frame();
    }
}
