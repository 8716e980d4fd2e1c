using Engine;
using MavScript;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class SceneObjectPoolTests
{
    private static uint Ship => AssetManagerRig.TemplateHash;

    [Fact]
    public void A_configured_launch_pool_holds_its_initial_instances_and_loses_them_in_one_step_after_the_idle_period()
    {
        using var rig = new AssetManagerRig((AssetManagerRig.TemplatePath, 4, 10, AssetGoPoolInitType.OnInitGame));
        var made = AssetManagerRig.Now;

        rig.Pools.InitPool_InitGame();
        rig.UntilLoaded(Ship);

        Assert.Equal(4, rig.Pool(Ship)!.IdleCount);
        Assert.True(rig.Pools.IsInitFinishInitGame);
        Assert.Contains("启动游戏需要初始化得池子完成  发送消息给loading", rig.Warnings);
        rig.FrameAt(made + 9.5);
        Assert.Equal(4, rig.Pool(Ship)!.IdleCount);
        rig.FrameAt(made + 10);
        Assert.Null(rig.Pool(Ship));
    }

    [Fact]
    public void Twelve_idle_instances_shrink_by_at_most_five_per_idle_period()
    {
        using var rig = new AssetManagerRig();
        var made = AssetManagerRig.Now;
        rig.Pools.Preload(Ship, 12, 10);
        rig.UntilLoaded(Ship);
        var pool = rig.Pool(Ship)!;

        var counts = new List<int> { pool.IdleCount };
        for (var step = 1; step <= 3; step++)
        {
            rig.FrameAt(made + 10 * step);
            counts.Add(pool.IdleCount);
        }

        Assert.Equal([12, 7, 2, 0], counts);
    }

    [Fact]
    public void A_pop_pushes_the_next_shrink_back_and_a_push_does_not()
    {
        using var rig = new AssetManagerRig();
        rig.Pools.Preload(Ship, 2, 10);
        rig.UntilLoaded(Ship);
        var start = AssetManagerRig.Now;

        rig.FrameAt(start + 6);
        var gUid = rig.Manager.LoadSceneObjectAsync(Ship, null);
        rig.FrameAt(start + 8);
        rig.Manager.UnLoadGUid(gUid);

        Assert.Equal(start + 16, rig.Pool(Ship)!.NextShrinkTime, 3);
        rig.FrameAt(start + 15.5);
        Assert.Equal(2, rig.Pool(Ship)!.IdleCount);
        rig.FrameAt(start + 16);
        Assert.Null(rig.Pool(Ship));
    }

    [Fact]
    public void Pops_queued_while_loading_are_called_back_in_arrival_order_singles_before_the_multi()
    {
        using var rig = new AssetManagerRig();
        var calls = new List<string>();

        var first = rig.Manager.LoadSceneObjectAsync(Ship, (_, g) => calls.Add("single " + g));
        var multi = rig.Pools.PopMulti(Ship, (_, g) => calls.Add("multi " + g.Length), 2, null);
        var second = rig.Manager.LoadSceneObjectAsync(Ship, (_, g) => calls.Add("single " + g));
        Assert.Empty(calls);
        Assert.True(rig.Pools.IsPopInstantiateGUid(Ship, first));
        rig.UntilLoaded(Ship);

        Assert.Equal(["single " + first, "single " + second, "multi 2"], calls);
        Assert.Equal(2, multi.Length);
        Assert.Equal(4, rig.Pool(Ship)!.OutCount);
    }

    public static TheoryData<int[]?, int, int> MultiHandles() => new()
    {
        { null, 3, 3 },
        { [0, 0], 5, 2 },
    };

    [Theory]
    [MemberData(nameof(MultiHandles))]
    public void PopMulti_takes_new_handles_or_uses_the_given_array_whatever_the_count(int[]? given, int count, int expected)
    {
        using var rig = new AssetManagerRig();
        if (given is not null)
            given = rig.Manager.GetNewGUid(Ship, given.Length);
        EngineObject?[]? instances = null;

        var gUids = rig.Pools.PopMulti(Ship, (objects, _) => instances = objects, count, given);
        rig.UntilLoaded(Ship);

        Assert.Equal(expected, gUids.Length);
        Assert.Equal(expected, gUids.Distinct().Count());
        if (given is not null)
            Assert.Same(given, gUids);
        Assert.Equal(expected, instances!.Count(instance => instance.IsAlive()));
    }

    [Fact]
    public void Releasing_handles_of_a_pending_multi_pop_shrinks_it_and_releasing_all_drops_it()
    {
        using var rig = new AssetManagerRig();
        var answers = new List<(EngineObject?[] Objects, int[] GUids)>();
        var partly = rig.Pools.PopMulti(Ship, (objects, gUids) => answers.Add((objects, gUids)), 3, null);
        var wholly = rig.Pools.PopMulti(Ship, (objects, gUids) => answers.Add((objects, gUids)), 3, null);

        rig.Manager.UnLoadGUid(partly[1]);
        foreach (var gUid in wholly)
            rig.Manager.UnLoadGUid(gUid);
        rig.UntilLoaded(Ship);

        var answer = Assert.Single(answers);
        Assert.Equal([partly[0], partly[2]], answer.GUids);
        Assert.Equal(2, answer.Objects.Count(instance => instance.IsAlive()));
    }

    [Fact]
    public void An_idle_instance_comes_out_at_the_origin_under_the_pool_root_and_a_fresh_clone_at_the_scene_root()
    {
        using var rig = new AssetManagerRig();
        rig.Pools.Preload(Ship, 1, 60);
        rig.UntilLoaded(Ship);
        var idle = rig.Pool(Ship)!;
        SceneObject? fromStack = null, clone = null;
        var first = rig.Manager.LoadSceneObjectAsync(Ship, (obj, _) => fromStack = (SceneObject?)obj);
        var moved = fromStack!;
        moved.transform.SetParent(null);
        moved.transform.position = new System.Numerics.Vector3(3, 4, 5);
        moved.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        moved.transform.rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1.5f, 0, 0);
        rig.Manager.UnLoadGUid(first);

        rig.Manager.LoadSceneObjectAsync(Ship, (obj, _) => fromStack = (SceneObject?)obj);
        rig.Manager.LoadSceneObjectAsync(Ship, (obj, _) => clone = (SceneObject?)obj);

        Assert.Same(moved, fromStack);
        Assert.Equal(System.Numerics.Vector3.Zero, fromStack!.transform.position);
        Assert.Equal(System.Numerics.Vector3.One, fromStack.transform.localScale);
        Assert.Equal(System.Numerics.Quaternion.Identity, fromStack.transform.rotation);
        var root = fromStack.transform.parent!;
        Assert.Equal("c_pool_root", root.sceneObject.name);
        Assert.False(root.sceneObject.activeSelf);
        Assert.True(root.sceneObject.isKeptAcrossLoads);
        Assert.Null(clone!.transform.parent);
        Assert.Equal(2, clone.transform.childCount);
        Assert.Same(idle, rig.Pool(Ship));
    }

    [Fact]
    public void A_pool_that_shrinks_to_nothing_is_disposed_with_its_template_and_the_next_pop_loads_it_again()
    {
        using var rig = new AssetManagerRig();
        rig.Pools.Preload(Ship, 1, 10);
        rig.UntilLoaded(Ship);
        var start = AssetManagerRig.Now;
        Assert.Equal(1, rig.References(AssetManagerRig.ContentBundle));

        rig.FrameAt(start + 10);

        Assert.Null(rig.Pool(Ship));
        Assert.Equal(0, rig.References(AssetManagerRig.ContentBundle));
        EngineObject? instance = null;
        rig.Manager.LoadSceneObjectAsync(Ship, (obj, _) => instance = obj);
        rig.UntilLoaded(Ship);
        Assert.True(instance.IsAlive());
        Assert.Equal(1, rig.References(AssetManagerRig.ContentBundle));
    }

    [Fact]
    public void A_dynamic_pool_of_an_unconfigured_template_starts_empty_with_the_given_idle_period()
    {
        using var rig = new AssetManagerRig();
        rig.Manager.CreateDynamicPool(Ship, 7);
        SceneObject? instance = null;

        rig.Manager.LoadSceneObjectAsync(Ship, (obj, _) => instance = (SceneObject?)obj);
        rig.UntilLoaded(Ship);

        var pool = rig.Pool(Ship)!;
        Assert.Equal(0, pool.IdleCount);
        Assert.Null(instance!.transform.parent);
        Assert.Equal(AssetManagerRig.Now + 7, pool.NextShrinkTime, 3);
    }

    [Fact]
    public void A_synchronous_pop_over_a_running_template_load_drops_that_load_and_is_served_at_once()
    {
        using var rig = new AssetManagerRig();
        rig.Pools.Preload(Ship, 2, 60);
        EngineObject? served = null;

        rig.Manager.LoadSync<SceneObject>(AssetManagerRig.TemplatePath, (obj, _) => served = obj);
        for (var i = 0; i < 10; i++)
            rig.Frame();

        Assert.True(served.IsAlive());
        Assert.Contains("PopSync 逻辑 此处是异步未完成但是又同步请求了  所以尝试先释放异步请求 ", rig.Warnings);
        Assert.Equal(1, rig.Pool(Ship)!.IdleCount);
        Assert.Equal(1, rig.References(AssetManagerRig.ContentBundle));
    }

    [Fact]
    public void A_second_launch_call_does_nothing_and_a_pool_made_on_demand_counts_as_loaded()
    {
        using var rig = new AssetManagerRig(
            (AssetManagerRig.TemplatePath, 2, 60, AssetGoPoolInitType.OnEnterGame),
            (AssetManagerRig.PooledPath, 1, 60, AssetGoPoolInitType.OnEnterGame));
        rig.Manager.LoadSceneObjectAsync(Ship, null);
        var onDemand = rig.Pool(Ship);

        rig.Pools.InitPool_EnterGame();
        rig.Pools.InitPool_EnterGame();
        rig.UntilLoaded(AssetManagerRig.PooledHash);

        Assert.Same(onDemand, rig.Pool(Ship));
        Assert.True(rig.Pools.IsInitFinishEnterGame);
        Assert.Single(rig.Warnings, warning => warning == "进入游戏需要初始化得池子完成  发送消息给loading");
        Assert.Equal(1, rig.Pool(AssetManagerRig.PooledHash)!.IdleCount);
    }
}
