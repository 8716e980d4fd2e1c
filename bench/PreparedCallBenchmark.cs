using BenchmarkDotNet.Attributes;
using Lunet;
using static Lunet.LuaDLL.Lua;

namespace Bench;

/// <summary>
/// One call of a script function adding two numbers: the prepared-call path, the same stack sequence written
/// directly on KeraLua's API, and the locked general call.
/// </summary>
[MemoryDiagnoser]
public class PreparedCallBenchmark
{
    private LuaEnv env = null!;
    private LuaFunction add = null!;
    private KeraLua.Lua direct = null!;
    private int directAdd;
    private int directHandler;

    [GlobalSetup]
    public void Setup()
    {
        env = new LuaEnv();
        env.DoString("function add(a, b) return a + b end");
        add = env.Global.Get<LuaFunction>("add");

        direct = KeraLua.Lua.FromIntPtr(env.L);
        direct.GetGlobal("add");
        directAdd = direct.Ref(KeraLua.LuaRegistry.Index);
        direct.GetGlobal("debug");
        direct.GetField(-1, "traceback");
        directHandler = direct.Ref(KeraLua.LuaRegistry.Index);
        direct.Pop(1);
    }

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();

    [Benchmark(Baseline = true)]
    public double DirectKeraLua()
    {
        var top = direct.GetTop();
        direct.RawGetInteger(KeraLua.LuaRegistry.Index, directHandler);
        direct.RawGetInteger(KeraLua.LuaRegistry.Index, directAdd);
        direct.PushNumber(1.5);
        direct.PushNumber(2.5);
        direct.PCall(2, LUA_MULTRET, top + 1);
        var result = direct.ToNumber(top + 2);
        direct.SetTop(top);
        return result;
    }

    [Benchmark]
    public object? Prepared()
    {
        add.Prepare(out var oldTop, out var errFunc);
        add.PushNumber(1.5);
        add.PushNumber(2.5);
        return add.EndCall(oldTop, errFunc, 2);
    }

    [Benchmark]
    public object? LockedCall() => add.Call(1.5, 2.5)[0];
}
