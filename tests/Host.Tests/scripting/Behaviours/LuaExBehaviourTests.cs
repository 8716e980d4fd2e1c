using Engine;
using Lunet;

namespace Host.Tests.scripting.Behaviours;

[Collection(EngineCollection.Name)]
public class LuaExBehaviourTests : IDisposable
{
    private const string Panel = """
        got = {}
        local function log(text) got[#got + 1] = text end
        Panel = {}
        Panel.__index = Panel
        function Panel.new(module, args)
          log('new ' .. tostring(module == Panel) .. ' ' .. type(args))
          return setmetatable({}, Panel)
        end
        function Panel:onCreate(args) log('onCreate ' .. self.gameObject.name .. ' ' .. tostring(self._dispose == nil)) end
        function Panel:Awake(args) log('Awake ' .. tostring(self._dispose ~= nil) .. ' ' .. type(args)) end
        function Panel:Start() log('Start ' .. tostring(self.transform == self.gameObject.transform)) end
        function Panel:onDispose() log('onDispose ' .. tostring(self.gameObject ~= nil)) end
        NoNew = {}
        BadNew = { new = function() return 1, 2 end }
        """;

    private readonly ManualClock clock = new();
    private readonly EngineLoop loop;
    private readonly ScriptHost host = new(("Main", "function Start() end"));

    public LuaExBehaviourTests()
    {
        loop = new EngineLoop(new HeadlessBackend(), clock);
        host.Run(Panel);
    }

    public void Dispose()
    {
        loop.Quit();
        host.Dispose();
    }

    private object?[] Got() => host.Env.DoString("local g = got got = {} return table.unpack(g)");

    private void Frame()
    {
        clock.Advance(1.0 / 30);
        loop.RunFrame();
    }

    private LuaTable? AddFromScript(SceneObject go, string module)
    {
        host.Env.Global.Set("go", go);
        return host.Env.DoString($"return CS.Lunet.LuaExBehaviour.Add(go, {module})")[0] as LuaTable;
    }

    [Fact]
    public void Add_creates_the_instance_runs_its_hooks_in_order_and_the_engine_starts_it()
    {
        var go = new SceneObject("panel");

        var instance = AddFromScript(go, "Panel");
        Assert.Equal(["new true userdata", "onCreate panel true", "Awake true userdata"], Got());

        Frame();

        Assert.Equal(["Start true"], Got());
        var component = go.GetComponent<LuaExBehaviour>()!;
        Assert.Equal(instance, component.m_LuaTable);
        Assert.Same(go, instance!.Get<object>("gameObject"));
    }

    [Fact]
    public void The_instances_dispose_runs_onDispose_once_and_removes_the_component_at_once()
    {
        var go = new SceneObject("panel");
        var instance = AddFromScript(go, "Panel")!;
        Got();

        host.Env.Global.Set("it", instance);
        host.Run("it:_dispose()");

        Assert.Equal(["onDispose true"], Got());
        Assert.Null(go.GetComponent<LuaExBehaviour>());
        Assert.Null(instance.Get<object?>("gameObject"));
        Assert.Null(instance.Get<object?>("_dispose"));
        EngineObject.DestroyImmediate(go);
        Frame();
        Assert.Empty(Got());
    }

    [Fact]
    public void Destroying_the_scene_object_clears_the_binding_without_onDispose()
    {
        var go = new SceneObject("panel");
        var instance = AddFromScript(go, "Panel")!;
        Got();

        EngineObject.DestroyImmediate(go);

        Assert.Empty(Got());
        Assert.Null(instance.Get<object?>("transform"));
    }

    [Fact]
    public void A_second_Add_rebinds_the_one_component_to_the_new_instance()
    {
        var go = new SceneObject("panel");
        var first = AddFromScript(go, "Panel")!;
        using var log = new LogCapture();

        var second = AddFromScript(go, "Panel")!;

        Assert.Single(go.GetComponents<LuaExBehaviour>());
        Assert.Equal(second, go.GetComponent<LuaExBehaviour>()!.m_LuaTable);
        Assert.Null(first.Get<object?>("gameObject"));
        Assert.Same(go, second.Get<object>("gameObject"));
        Assert.Equal(["panel 没有删除 < LuaExBehaviour > 组件"], log.Conditions);
    }

    [Theory]
    [InlineData("NoNew", "添加lua组件出错,lua模块未包含New方法 SceneObjectpanel")]
    [InlineData("BadNew", "添加lua组件出错,new函数必须返回一个table数据作为lua模块的对象  SceneObjectpanel")]
    public void A_module_that_cannot_make_an_instance_adds_nothing(string module, string message)
    {
        var go = new SceneObject("panel");
        using var log = new LogCapture();

        Assert.Null(AddFromScript(go, module));

        Assert.Null(go.GetComponent<LuaExBehaviour>());
        Assert.Equal([message], log.Conditions);
    }

    [Fact]
    public void Add_injects_the_scene_objects_references_into_the_instance()
    {
        var go = new SceneObject("panel", typeof(LuaBehaviour));
        var label = new SceneObject("label");
        go.GetComponent<LuaBehaviour>()!.references = [new LuaObjectReference { Name = "title", Object = label, Component = label.transform, TypeIndex = 0 }];

        var instance = AddFromScript(go, "Panel")!;

        Assert.Same(label.transform, instance.Get<object>("title"));
    }
}
