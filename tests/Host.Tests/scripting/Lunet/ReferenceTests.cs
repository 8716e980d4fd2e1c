using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

public sealed class ReferenceTests : IDisposable
{
    private const int Calls = 100_000;

    private readonly LuaEnv env = new();

    public ReferenceTests() => env.DoString("function make(host) return {}, function() end, host end");

    public void Dispose() => env.Dispose();

    [Fact]
    public void Dropped_references_are_given_back_without_any_tick()
    {
        var make = env.Global.Get<LuaFunction>("make");
        var baseline = env.LiveReferenceCount;
        for (var i = 0; i < Calls; i++)
        {
            var held = make.Call(new Sample());
            Assert.IsType<LuaTable>(held[0]);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        make.Call();
        env.FullGc();
        Assert.InRange(env.LiveReferenceCount, baseline, baseline + 8);
        Assert.InRange(env.HostObjectCount, 0, 2);
    }

    [Fact]
    public void A_disposed_reference_is_given_back_at_once()
    {
        var baseline = env.LiveReferenceCount;
        var table = env.NewTable();
        Assert.Equal(baseline + 1, env.LiveReferenceCount);
        table.Dispose();
        Assert.Equal(baseline, env.LiveReferenceCount);
        Assert.Throws<ObjectDisposedException>(() => table.Get<int>("x"));
    }
    public static TheoryData<string, Action<LuaEnv, LuaTable, LuaFunction>> UsesOfADisposedEnvironment => new()
    {
        { "DoString", (e, _, _) => e.DoString("return 1") },
        { "NewTable", (e, _, _) => e.NewTable() },
        { "AddBuiltin", (e, _, _) => e.AddBuiltin("late", static L => 0) },
        { "table read", (_, t, _) => _ = t["x"] },
        { "table write", (_, t, _) => t.Set("x", 1) },
        { "table length", (_, t, _) => _ = t.Length },
        { "Call", (_, _, f) => f.Call() },
        { "Func", (_, _, f) => f.Func<int>() },
        { "Prepare", (_, _, f) => f.Prepare(out _, out _) },
    };

    [Theory]
    [MemberData(nameof(UsesOfADisposedEnvironment))]
    public void A_disposed_environment_refuses_every_use_before_touching_its_state(string use, Action<LuaEnv, LuaTable, LuaFunction> act)
    {
        var closed = new LuaEnv();
        var table = closed.NewTable();
        var function = (LuaFunction)closed.DoString("return function() return 1 end")[0]!;
        closed.Dispose();
        var error = Record.Exception(() => act(closed, table, function));
        Assert.True(error is ObjectDisposedException, $"{use}: {error?.GetType().Name ?? "no error"}");
        closed.FullGc();
    }
}
