using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Lunet;
using static Lunet.LuaDLL.Lua;
using RawLua = KeraLua.Lua;

namespace Bench;

/// <summary>
/// Scripts moving a transform, 1,000,000 calls per operation: the separate-number extension
/// (<c>tr:SetLocalPositionEx(x, y, z)</c>) and the vector property (<c>tr.localPosition = v</c>) through the binding,
/// each against a raw C function on the interpreter's API doing the same reads and the same field writes on a userdata.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptEngineCallBenchmark
{
    private const int Calls = 1_000_000;

    private const string NumberLoop = "local tr = tr return function() for i = 1, 1000000 do tr:SetLocalPositionEx(i, 2, 3) end end";

    private const string VectorLoop = "local tr, v = tr, {x = 1, y = 2, z = 3} return function() for i = 1, 1000000 do tr.localPosition = v end end";

    private static readonly List<Transform> rawTransforms = [];

    private LuaEnv env = null!;
    private LuaFunction numbers = null!;
    private LuaFunction vector = null!;
    private RawLua raw = null!;
    private int rawNumbers;
    private int rawVector;

    [GlobalSetup]
    public void Setup()
    {
        MainThread.Claim();
        LuaModule.RegisterScriptClasses();
        env = new LuaEnv();
        env.Global.Set("tr", new SceneObject("bound").transform);
        numbers = (LuaFunction)env.DoString(NumberLoop)[0]!;
        vector = (LuaFunction)env.DoString(VectorLoop)[0]!;
        SetUpRaw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("numbers")]
    public void RawSeparateNumbers() => RunRaw(rawNumbers);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("numbers")]
    public void SeparateNumbers() => numbers.Action();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("vector")]
    public void RawVector() => RunRaw(rawVector);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("vector")]
    public void Vector() => vector.Action();

    private void RunRaw(int loop)
    {
        raw.PushCopy(loop);
        if (raw.PCall(0, 0, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(raw.ToString(-1));
    }

    /// <summary>A userdata holding a transform's index, its metatable's __index a table with the raw method and its __newindex the raw setter; the loops stay at slots 1 and 2.</summary>
    private unsafe void SetUpRaw()
    {
        raw = new RawLua();
        rawTransforms.Add(new SceneObject("raw").transform);
        Marshal.WriteInt32(raw.NewUserData(sizeof(int)), rawTransforms.Count - 1);
        raw.NewTable();
        raw.NewTable();
        lua_pushcclosure(raw.Handle, &RawSetNumbers, 0);
        raw.SetField(-2, "SetLocalPositionEx");
        raw.SetField(-2, "__index");
        lua_pushcclosure(raw.Handle, &RawSetVector, 0);
        raw.SetField(-2, "__newindex");
        raw.SetMetaTable(-2);
        raw.SetGlobal("tr");
        rawNumbers = LoadRaw(NumberLoop);
        rawVector = LoadRaw(VectorLoop);
    }

    private int LoadRaw(string chunk)
    {
        if (raw.LoadString(chunk) != KeraLua.LuaStatus.OK || raw.PCall(0, 1, 0) != KeraLua.LuaStatus.OK)
            throw new InvalidOperationException(raw.ToString(-1));
        return raw.GetTop();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawSetNumbers(IntPtr L)
    {
        var self = lua_touserdata(L, 1);
        if (self == IntPtr.Zero)
            return 0;
        rawTransforms[Marshal.ReadInt32(self)].localPosition = new Vector3((float)lua_tonumber(L, 2), (float)lua_tonumber(L, 3), (float)lua_tonumber(L, 4));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int RawSetVector(IntPtr L)
    {
        var self = lua_touserdata(L, 1);
        if (self == IntPtr.Zero || lua_type(L, 2) != LUA_TSTRING)
            return 0;
        fixed (byte* x = "x\0"u8, y = "y\0"u8, z = "z\0"u8)
        {
            lua_getfield(L, 3, x);
            lua_getfield(L, 3, y);
            lua_getfield(L, 3, z);
        }
        rawTransforms[Marshal.ReadInt32(self)].localPosition = new Vector3((float)lua_tonumber(L, -3), (float)lua_tonumber(L, -2), (float)lua_tonumber(L, -1));
        lua_settop(L, -4);
        return 0;
    }
}
