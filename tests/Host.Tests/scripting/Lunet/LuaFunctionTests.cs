using Lunet;
using LunetFixtures;
using static Lunet.LuaDLL.Lua;

namespace Host.Tests.scripting.Lunet;

public sealed class LuaFunctionTests : IDisposable
{
    private readonly LuaEnv env = new();

    public LuaFunctionTests()
    {
        LuaRegistry.Register<Sample>();
        env.DoString("""
            function add(a, b) return a + b end
            function fail() error('script failure') end
            function none() end
            function pair(a) return a, a * 2 end
            function call_host(s) s:Fail() end
            function parse(text) local n = tonumber(text) return n ~= nil, n or 0 end
            """);
    }

    public void Dispose() => env.Dispose();

    private LuaFunction Function(string name) => env.Global.Get<LuaFunction>(name);

    public static TheoryData<string, Action<LuaFunction>, object?> PreparedCalls => new()
    {
        { "add", f => { f.PushNumber(1.5); f.PushNumber(2); }, 3.5 },
        { "add", f => { f.PushInteger(2); f.PushInteger64(1L << 40); }, (1L << 40) + 2 },
        { "add", f => { f.PushAny(2); f.PushAny(3); }, 5L },
        { "pair", f => f.PushInteger(4), 4L },
        { "none", _ => { }, null },
        { "fail", _ => { }, null },
    };

    [Theory]
    [MemberData(nameof(PreparedCalls))]
    public void A_prepared_call_returns_its_first_result_and_restores_the_stack(string name, Action<LuaFunction> push, object? expected)
    {
        var function = Function(name);
        var height = lua_gettop(env.L);
        function.Prepare(out var oldTop, out var errFunc);
        push(function);
        var result = function.EndCall(oldTop, errFunc, lua_gettop(env.L) - errFunc - 1);
        Assert.Equal(expected, result);
        Assert.Equal(height, oldTop);
        Assert.Equal(oldTop, lua_gettop(env.L));
    }

    [Fact]
    public void A_host_exception_inside_a_prepared_call_reaches_the_caller_unchanged()
    {
        var sample = new Sample();
        var function = Function("call_host");
        function.Prepare(out var oldTop, out var errFunc);
        function.PushAny(sample);
        var thrown = Assert.Throws<InvalidOperationException>(() => function.EndCall(oldTop, errFunc, 1));
        Assert.Same(sample.LastThrown, thrown);
        Assert.Equal(oldTop, lua_gettop(env.L));
    }

    [Fact]
    public void Locked_calls_raise_the_script_error_and_host_exceptions_unchanged()
    {
        var sample = new Sample();
        Assert.Contains("script failure", Assert.Throws<LuaException>(() => Function("fail").Call()).Message);
        var thrown = Assert.Throws<InvalidOperationException>(() => Function("call_host").Action(sample));
        Assert.Same(sample.LastThrown, thrown);
        Assert.Contains("script failure", Assert.Throws<LuaException>(() => Function("fail").Cast<Action>()()).Message);
    }

    [Fact]
    public void Typed_calls_convert_arguments_and_results()
    {
        Assert.Equal(new object?[] { 3L, 6L }, Function("pair").Call(3));
        Assert.Equal(7, Function("add").Func<int, int, int>(3, 4));
        Assert.Equal(0, Function("none").Func<int>());
        Assert.Equal(2.5f, Function("add").Cast<Func<float, float, float>>()(1, 1.5f));
    }

    public delegate bool Parser(string text, out int value);

    [Fact]
    public void A_delegate_with_out_parameters_gets_them_from_the_extra_results()
    {
        var parse = Function("parse").Cast<Parser>();
        Assert.True(parse("41", out var value));
        Assert.Equal(41, value);
        Assert.False(parse("x", out _));
    }

    [Fact]
    public void The_same_function_gives_the_same_delegate_and_back_the_same_function()
    {
        var first = Function("add").Cast<Func<int, int, int>>();
        Assert.Same(first, Function("add").Cast<Func<int, int, int>>());
        env.Global.Set("returned", first);
        Assert.Equal(true, env.DoString("return rawequal(returned, add)")[0]);
    }

    [Fact]
    public void A_host_delegate_is_callable_from_scripts()
    {
        env.Global.Set("increment", (Func<int, int>)(x => x + 1));
        Assert.Equal(42L, env.DoString("return increment(41)")[0]);
    }

    [Fact]
    public void A_coroutine_calls_host_members_and_host_callables()
    {
        env.Global.Set("s", new Sample());
        var result = env.DoString("""
            local co = coroutine.wrap(function()
              coroutine.yield(s:Describe(1))
              return s:Describe('x')
            end)
            return co(), co()
            """);
        Assert.Equal(new object?[] { "int", "string" }, result);
    }
}
