using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

public sealed class LuaTableTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly LuaTable table;

    public LuaTableTests()
    {
        env.DoString("""
            t = { name = 'ship', speed = 2.5, count = 3, [1] = 'a', [2] = 'b', nested = { deep = { value = 7 } } }
            guarded = setmetatable({}, { __index = function(_, k) if k == 'bad' then error('no bad') end return 'via ' .. k end })
            """);
        table = env.Global.Get<LuaTable>("t");
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void Fields_read_as_the_requested_host_types()
    {
        Assert.Equal("ship", table.Get<string>("name"));
        Assert.Equal(2.5f, table.Get<float>("speed"));
        Assert.Equal(3, table.Get<int>("count"));
        Assert.Equal("3", table.Get<string>("count"));
        Assert.Equal("b", table.Get<int, string>(2));
        Assert.Null(table.Get<string>("missing"));
        Assert.Equal(7, table.GetInPath<int>("nested.deep.value"));
        Assert.Null(table.GetInPath<object>("nested.none.value"));
        Assert.Equal("ship", table["name"]);
        Assert.Equal("a", table[1L]);
    }

    [Fact]
    public void Nil_read_as_a_value_type_is_an_invalid_cast()
    {
        var error = Assert.Throws<InvalidCastException>(() => table.Get<int>("missing"));
        Assert.Equal("can not assign nil to Int32", error.Message);
    }

    [Fact]
    public void Reads_through_a_metatable_run_in_protected_mode()
    {
        var guarded = env.Global.Get<LuaTable>("guarded");
        Assert.Equal("via x", guarded.Get<string>("x"));
        var error = Assert.Throws<LuaException>(() => guarded.Get<string>("bad"));
        Assert.StartsWith("get field [bad] error:", error.Message);
        Assert.Contains("no bad", error.Message);
    }

    [Fact]
    public void Writes_are_seen_by_scripts_and_null_writes_nil()
    {
        table.Set("speed", 4);
        table.Set(3, "c");
        table.Set<string, object?>("name", null);
        Assert.Equal(new object?[] { 4L, "c", null, 3L }, env.DoString("return t.speed, t[3], t.name, #t"));
        Assert.Equal(3, table.Length);
    }

    [Fact]
    public void Keys_and_pairs_cover_every_entry()
    {
        var keys = table.GetKeys().Select(k => k.ToString()).Order().ToList();
        Assert.Equal(["1", "2", "count", "name", "nested", "speed"], keys);
        var texts = new Dictionary<string, string>();
        table.ForEach<string, string>((k, v) => texts[k] = v);
        Assert.Equal(new Dictionary<string, string> { ["name"] = "ship", ["speed"] = "2.5", ["count"] = "3", ["1"] = "a", ["2"] = "b" }, texts);
        Assert.Equal(6, table.Count());
    }

    [Fact]
    public void A_table_casts_to_lists_arrays_and_text_maps()
    {
        var list = (LuaTable)env.DoString("return { 3, 1, 2 }")[0]!;
        Assert.Equal([3, 1, 2], list.Cast<List<int>>());
        Assert.Equal([3.0, 1.0, 2.0], list.Cast<double[]>());
        var map = (LuaTable)env.DoString("return { a = 'x', b = 2, c = {} }")[0]!;
        Assert.Equal(new Dictionary<string, string> { ["a"] = "x", ["b"] = "2" }, map.Cast<Dictionary<string, string>>());
        Assert.Same(map, map.Cast<LuaTable>());
    }

    [Fact]
    public void Two_references_to_one_table_are_equal()
    {
        Assert.Equal(table, env.Global.Get<LuaTable>("t"));
        Assert.NotEqual(table, env.Global.Get<LuaTable>("guarded"));
    }
    [Fact]
    public void Enum_values_reach_the_scripts_as_their_class_table_gives_them_whatever_the_underlying_type()
    {
        LuaRegistry.Register<WideFlags>();
        LuaRegistry.Register<SmallSigned>();
        LuaRegistry.Register<HalfWord>();
        table.Set("top", WideFlags.Top);
        table.Set("below", SmallSigned.Below);
        table.Set("high", HalfWord.High);

        var result = env.DoString("""
            return t.top, t.below, t.high,
              t.top == CS.LunetFixtures.WideFlags.Top and t.below == CS.LunetFixtures.SmallSigned.Below and t.high == CS.LunetFixtures.HalfWord.High
            """);

        Assert.Equal(new object?[] { 0x8000_0000L, -1L, 40_000L, true }, result);
        Assert.Equal(WideFlags.Top, table.Get<WideFlags>("top"));
        Assert.Equal(SmallSigned.Below, table.Get<SmallSigned>("below"));
    }
}
