using Engine;
using Lunet;
using static Lunet.LuaDLL.Lua;

namespace Host.Tests.scripting;

[Collection(EngineCollection.Name)]
public class CallLuaFuncTests : IDisposable
{
    private const string Functions = """
        seen = {}
        local function record(...)
          local parts = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            parts[i] = type(v) == 'table' and (v.name or 'table') or tostring(v)
          end
          seen[#seen + 1] = table.concat(parts, ',')
        end
        function five() return 5 end
        function pair() return 1, 2 end
        function none() end
        function fail() error('no luck') end
        function f(...) record('global f', ...) end
        function make() return {} end
        function echo(...) record(...) return ... end
        _G['A.B'] = { name = 'A.B', f = function(...) record('A.B.f', ...) return 'from A.B' end }
        A = { name = 'A', f = function(...) record('A.f', ...) end, label = 'alpha', count = 3 }
        """;

    private static readonly string? NoTable = null;

    private readonly ScriptHost host = new(("Main", "function Start() end"));

    public CallLuaFuncTests() => host.Run(Functions);

    public void Dispose() => host.Dispose();

    private string[] Seen()
    {
        var seen = host.Env.Global.Get<LuaTable>("seen");
        return Enumerable.Range(1, seen.Length).Select(i => seen.Get<int, string>(i)).ToArray();
    }

    [Fact]
    public void Results_are_converted_to_the_requested_type()
    {
        Assert.Equal("5", LuaModule.CallLuaFunc<string>(NoTable, "five"));
        Assert.Equal(5L, LuaModule.CallLuaFunc<long>("", "five"));
        Assert.Equal(1, LuaModule.CallLuaFunc<int>(NoTable, "pair"));
        Assert.Equal(0, LuaModule.CallLuaFunc<int>(NoTable, "none"));
        Assert.Null(LuaModule.CallLuaFunc<string>(NoTable, "none"));
        Assert.Equal(0, LuaModule.CallLuaFunc<int>(NoTable, "missing"));
        Assert.IsType<LuaTable>(LuaModule.CallLuaFunc<LuaTable>(NoTable, "make"));
    }

    [Fact]
    public void A_dotted_name_is_a_method_call_on_the_global_keyed_by_all_but_the_last_part()
    {
        Assert.Equal("from A.B", LuaModule.CallLuaFunc<string>("", "A.B.f", 7));
        LuaModule.CallLuaFunc("", "A.f", "x", 2);
        LuaModule.CallLuaFunc("", "Z.Y.f", 1);
        LuaModule.CallLuaFunc(NoTable, "f", 1, 2);

        Assert.Equal(["A.B.f,A.B,7", "A.f,A,x,2", "global f,1", "global f,1,2"], Seen());
    }

    [Fact]
    public void Arguments_keep_their_kinds_and_order()
    {
        var table = host.Env.Global.Get<LuaTable>("A");

        LuaModule.CallLuaFunc(NoTable, "echo", 1.5, 2.0, 3.25);
        LuaModule.CallLuaFunc(NoTable, "echo", 1L << 40, -1L, 0L);
        LuaModule.CallLuaFunc(NoTable, "echo", null, "b", "c");
        LuaModule.CallLuaFunc(NoTable, "echo", 4, "four");
        LuaModule.CallLuaFunc(NoTable, "echo", new object?[] { true, "x", 3 });
        LuaModule.CallLuaFunc(table, "f", Array.Empty<object?>());
        LuaModule.CallLuaFunc<object>(table, "f", 1, 2, 3);

        Assert.Equal(["1.5,2.0,3.25", "1099511627776,-1,0", "nil,b,c", "4,four", "true,x,3", "A.f,A", "A.f,A,1,2,3"], Seen());
    }

    [Fact]
    public void A_raising_function_gives_the_default_restores_the_stack_and_logs_the_error_with_its_traceback()
    {
        using var log = new LogCapture();
        var height = lua_gettop(host.Env.L);

        Assert.Equal(0, LuaModule.CallLuaFunc<int>(NoTable, "fail"));
        Assert.Null(LuaModule.CallLuaFunc<string>(NoTable, "fail", "argument"));

        Assert.Equal(height, lua_gettop(host.Env.L));
        Assert.Equal(2, log.Lines.Count);
        var (message, type) = log.Lines[0];
        Assert.Equal(LogType.Error, type);
        Assert.Contains("fail", message);
        Assert.Contains("no luck", message);
        Assert.Contains("stack traceback:", message);
    }

    [Fact]
    public void A_result_that_does_not_convert_raises_after_the_stack_is_restored()
    {
        var height = lua_gettop(host.Env.L);

        Assert.ThrowsAny<Exception>(() => LuaModule.CallLuaFunc<int>(NoTable, "make"));

        Assert.Equal(height, lua_gettop(host.Env.L));
    }

    [Fact]
    public void An_argument_that_cannot_be_pushed_raises_and_leaves_the_stack_as_it_was()
    {
        var height = lua_gettop(host.Env.L);
        var released = host.Env.NewTable();
        released.Dispose();

        Assert.Throws<ObjectDisposedException>(() => LuaModule.CallLuaFunc<object>(NoTable, "echo", new object?[] { 1, released }));

        Assert.Equal(height, lua_gettop(host.Env.L));
        Assert.Empty(Seen());
    }

    [Fact]
    public void Without_an_environment_nothing_is_called_and_the_default_comes_back()
    {
        var manager = LaunchModuleManager.Instance;
        LaunchModuleManager.Instance = null;
        var switches = Log._isOpenLog;
        Log._isOpenLog = true;
        try
        {
            using var log = new LogCapture();

            Assert.Equal(0, LuaModule.CallLuaFunc<int>(NoTable, "five"));
            Assert.False(LuaModule.GetTableObject("A", "f", out var table, out _));

            // A call by table name resolves the name and then prepares the call; each step reports the missing environment.
            Assert.Null(table);
            Assert.Equal(Enumerable.Repeat(" LuaManager.Instance.LuaEnv is null !", 3), log.Conditions);
        }
        finally
        {
            Log._isOpenLog = switches;
            LaunchModuleManager.Instance = manager;
        }
    }

    [Fact]
    public void GetLuaAttr_reads_a_field_typed_and_refuses_nil_for_value_types()
    {
        var table = host.Env.Global.Get<LuaTable>("A");

        Assert.Equal("alpha", LuaModule.GetLuaAttr<string>(table, "label"));
        Assert.Equal(3, LuaModule.GetLuaAttr<int>(table, "count"));
        Assert.Null(LuaModule.GetLuaAttr<string>(table, "missing"));
        var error = Assert.Throws<InvalidCastException>(() => LuaModule.GetLuaAttr<int>(table, "missing"));
        Assert.Equal("can not assign nil to Int32", error.Message);
    }

    [Fact]
    public void Many_calls_returning_new_tables_keep_the_reference_registry_bounded()
    {
        var baseline = host.Env.LiveReferenceCount;

        for (var i = 0; i < 100_000; i++)
            Assert.NotNull(LuaModule.CallLuaFunc<LuaTable>(NoTable, "make"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        LuaModule.CallLuaFunc(NoTable, "none");

        Assert.InRange(host.Env.LiveReferenceCount, baseline, baseline + 8);
    }
}
