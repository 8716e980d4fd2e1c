using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Lunet;
using static Lunet.LuaDLL.Lua;
using RawLua = KeraLua.Lua;

namespace Bench;

/// <summary>
/// Scripts calling host members, 1,000 calls per operation: a one-argument method (<c>obj:Method(1)</c>) against a raw
/// C function on the interpreter's API doing the same work (self from the userdata, the integer argument, the call,
/// the pushed result), and an overloaded method, a property read and a static method through the binding, on the
/// native trampoline and on the managed path.
/// </summary>
[MemoryDiagnoser]
public class HostMethodCallBenchmark
{
    private const int Calls = 1000;

    private const string MethodLoop = "local target = target return function() local s = 0 for i = 1, 1000 do s = s + target:Method(1) end return s end";

    private static readonly List<Target> rawObjects = [];

    private LuaEnv env = null!;
    private LuaFunction method = null!;
    private LuaFunction overloaded = null!;
    private LuaFunction property = null!;
    private LuaFunction staticMethod = null!;
    private RawLua raw = null!;

    [Params(LuaEnv.HostCallPath.Native, LuaEnv.HostCallPath.Managed)]
    public LuaEnv.HostCallPath Path { get; set; }

    public class Target
    {
        public int Value { get; set; } = 3;

        public static int Twice(int value) => value * 2;

        public int Method(int step) => Value + step;

        public int Add(int a, int b) => a + b;

        public double Add(double a, double b) => a + b;

        public string Add(string a, string b) => a + b;
    }

    [GlobalSetup]
    public void Setup()
    {
        LuaRegistry.Register<Target>();
        env = new LuaEnv(Path);
        env.Global.Set("target", new Target());
        env.DoString("""
            local target, Target = target, CS.Bench.HostMethodCallBenchmark.Target
            function overloaded() local s = 0 for i = 1, 1000 do s = target:Add(s, 1) end return s end
            function property() local s = 0 for i = 1, 1000 do s = s + target.Value end return s end
            function static_method() local s = 0 for i = 1, 1000 do s = s + Target.Twice(i) end return s end
            """);
        method = (LuaFunction)env.DoString(MethodLoop)[0]!;
        overloaded = env.Global.Get<LuaFunction>("overloaded");
        property = env.Global.Get<LuaFunction>("property");
        staticMethod = env.Global.Get<LuaFunction>("static_method");
        SetUpRaw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long RawKeraLuaMethod()
    {
        raw.PushCopy(1);
        if (raw.PCall(0, 1, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(raw.ToString(-1));
        var sum = raw.ToInteger(-1);
        raw.Pop(1);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int Method() => method.Func<int>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public int OverloadedMethod() => overloaded.Func<int>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public int PropertyRead() => property.Func<int>();

    [Benchmark(OperationsPerInvoke = Calls)]
    public int StaticMethod() => staticMethod.Func<int>();

    /// <summary>A userdata holding an object index, its metatable's __index a table with the raw C function; the loop stays at slot 1.</summary>
    private unsafe void SetUpRaw()
    {
        raw = new RawLua();
        rawObjects.Add(new Target());
        Marshal.WriteInt32(raw.NewUserData(sizeof(int)), rawObjects.Count - 1);
        raw.NewTable();
        raw.NewTable();
        lua_pushcclosure(raw.Handle, &RawMethod, 0);
        raw.SetField(-2, "Method");
        raw.SetField(-2, "__index");
        raw.SetMetaTable(-2);
        raw.SetGlobal("target");
        if (raw.LoadString(MethodLoop) != KeraLua.LuaStatus.OK || raw.PCall(0, 1, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(raw.ToString(-1));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawMethod(IntPtr L)
    {
        var self = lua_touserdata(L, 1);
        if (self == IntPtr.Zero || lua_isinteger(L, 2) == 0)
            return 0;
        lua_pushinteger(L, rawObjects[Marshal.ReadInt32(self)].Method((int)lua_tointeger(L, 2)));
        return 1;
    }
}
