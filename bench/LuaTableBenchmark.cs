using BenchmarkDotNet.Attributes;
using Lunet;
using Registry = KeraLua.LuaRegistry;
using LuaTable = Lunet.LuaTable;

namespace Bench;

/// <summary>
/// A host reading and writing a field of a script table, 1,000 times per operation: through <see cref="LuaTable"/> against
/// raw KeraLua doing the same work (push the table from its registry reference, get or set the field, convert, restore the stack).
/// </summary>
[MemoryDiagnoser]
public class LuaTableBenchmark
{
    private const int Loops = 1000;

    private LuaEnv env = null!;
    private LuaTable table = null!;
    private KeraLua.Lua raw = null!;
    private int rawTable;

    [GlobalSetup]
    public void Setup()
    {
        env = new LuaEnv();
        table = (LuaTable)env.DoString("return { hull = 9000, name = 'Sovereign' }")[0]!;
        raw = new KeraLua.Lua();
        raw.DoString("return { hull = 9000, name = 'Sovereign' }");
        rawTable = raw.Ref(Registry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        env.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops)]
    public long RawGet()
    {
        long sum = 0;
        for (var i = 0; i < Loops; i++)
        {
            var top = raw.GetTop();
            raw.RawGetInteger((int)Registry.Index, rawTable);
            raw.GetField(-1, "hull");
            sum += raw.ToInteger(-1);
            raw.SetTop(top);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    public long TableGet()
    {
        long sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += table.Get<int>("hull");
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    public void RawSet()
    {
        for (var i = 0; i < Loops; i++)
        {
            var top = raw.GetTop();
            raw.RawGetInteger((int)Registry.Index, rawTable);
            raw.PushInteger(i);
            raw.SetField(-2, "hull");
            raw.SetTop(top);
        }
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    public void TableSet()
    {
        for (var i = 0; i < Loops; i++)
            table.Set("hull", i);
    }
}
