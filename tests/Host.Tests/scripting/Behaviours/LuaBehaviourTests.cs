using Engine;
using Lunet;

namespace Host.Tests.scripting.Behaviours;

[Collection(EngineCollection.Name)]
public class LuaBehaviourTests : IDisposable
{
    private readonly EngineLoop loop = new(new HeadlessBackend(), new ManualClock());
    private readonly ScriptHost host = new(("Main", "function Start() end"));
    private readonly SceneObject button = new("button", typeof(LuaBehaviour));
    private readonly SceneObject icon = new("icon", typeof(LuaBehaviour));
    private readonly SceneObject view = new("view", typeof(LuaBehaviour));
    private readonly LuaBehaviour behaviour;

    public LuaBehaviourTests()
    {
        behaviour = view.GetComponent<LuaBehaviour>()!;
        behaviour.tableName = "ShopView";
        behaviour.references =
        [
            new LuaObjectReference { Name = "buyButton", Object = button, Component = button.GetComponent<LuaBehaviour>(), TypeIndex = 1 },
            new LuaObjectReference { Name = "", Object = icon, Component = icon.transform, TypeIndex = 0 },
            new LuaObjectReference { Name = "iconObject", Object = icon, Component = icon, TypeIndex = 2 },
            new LuaObjectReference { Name = "nothing", Object = null, Component = icon },
        ];
    }

    public void Dispose()
    {
        loop.Quit();
        host.Dispose();
    }

    [Fact]
    public void Inject_writes_each_reference_under_its_name_or_its_components_name()
    {
        var table = host.Env.NewTable();

        behaviour.Inject(table);

        Assert.Same(button.GetComponent<LuaBehaviour>(), table.Get<object>("buyButton"));
        Assert.Same(icon.transform, table.Get<object>("icon"));
        Assert.Same(icon, table.Get<object>("iconObject"));
        Assert.Null(table.Get<object?>("nothing"));
        Assert.Same(table, behaviour.GetLuaScript());
    }

    [Fact]
    public void A_missing_component_is_logged_refreshed_from_its_index_and_written()
    {
        var table = host.Env.NewTable();
        behaviour.references[0].Component = null;
        behaviour.references[2].Component = null;
        using var log = new LogCapture();

        behaviour.Inject(table);

        Assert.Same(button.GetComponent<LuaBehaviour>(), table.Get<object>("buyButton"));
        Assert.Same(icon, table.Get<object>("iconObject"));
        Assert.Equal(2, behaviour.references[2].TypeIndex);
        Assert.Equal(
            ["Error view 上的LuaBehaviour组件 injectName = buyButton 找不到组件,请重新刷新赋值", "Error view 上的LuaBehaviour组件 injectName = iconObject 找不到组件,请重新刷新赋值"],
            log.Conditions);
    }

    [Fact]
    public void A_second_Inject_is_refused_and_Eject_clears_every_injected_key()
    {
        var first = host.Env.NewTable();
        var second = host.Env.NewTable();
        behaviour.Inject(first);
        using var log = new LogCapture();

        behaviour.Inject(second);
        Assert.Same(first, behaviour.GetLuaScript());
        Assert.StartsWith("target is injected, not duplicated inject view ShopView", Assert.Single(log.Conditions));

        behaviour.Eject();

        Assert.Empty(first.GetKeys());
        Assert.Empty(second.GetKeys());
        Assert.Null(behaviour.GetLuaScript());
    }

    [Fact]
    public void Destroying_the_component_ejects_and_a_null_target_is_refused()
    {
        var table = host.Env.NewTable();
        using var log = new LogCapture();
        behaviour.Inject(null);
        behaviour.Inject(table);

        EngineObject.DestroyImmediate(behaviour);

        Assert.Empty(table.GetKeys());
        Assert.StartsWith("target is null, inject failed", Assert.Single(log.Conditions));
    }

    [Fact]
    public void Scripts_inject_through_the_registered_members_and_hear_animation_events()
    {
        host.Env.Global.Set("view", behaviour);
        host.Run("""
            heard = {}
            CS.Lunet.LuaBehaviour.SetAnimationEventCallback(function(t, arg) heard[#heard + 1] = tostring(t == shop) .. ' ' .. arg end)
            shop = {}
            view:Inject(shop)
            """);

        behaviour.OnAnimationEvent("hit");

        Assert.Equal("true hit", host.Run("return heard[1]"));
        Assert.Equal("ShopView", host.Run("return view.tableName"));
        Assert.NotNull(host.Run("return shop.buyButton"));
        LuaBehaviour.SetAnimationEventCallback(null);
    }
}
