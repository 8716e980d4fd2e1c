using BenchmarkDotNet.Attributes;
using Lunet;

namespace Bench;

/// <summary>Scripts calling host members: 1,000 calls of an overloaded method, a property read and a static method per operation.</summary>
[MemoryDiagnoser]
public class HostMethodCallBenchmark
{
    private LuaEnv env = null!;
    private LuaFunction overloaded = null!;
    private LuaFunction property = null!;
    private LuaFunction staticMethod = null!;

    public class Target
    {
        public int Value { get; set; } = 3;

        public static int Twice(int value) => value * 2;

        public int Add(int a, int b) => a + b;

        public double Add(double a, double b) => a + b;

        public string Add(string a, string b) => a + b;
    }

    [GlobalSetup]
    public void Setup()
    {
        LuaRegistry.Register<Target>();
        env = new LuaEnv();
        env.Global.Set("target", new Target());
        env.DoString("""
            local target, Target = target, CS.Bench.HostMethodCallBenchmark.Target
            function overloaded() local s = 0 for i = 1, 1000 do s = target:Add(s, 1) end return s end
            function property() local s = 0 for i = 1, 1000 do s = s + target.Value end return s end
            function static_method() local s = 0 for i = 1, 1000 do s = s + Target.Twice(i) end return s end
            """);
        overloaded = env.Global.Get<LuaFunction>("overloaded");
        property = env.Global.Get<LuaFunction>("property");
        staticMethod = env.Global.Get<LuaFunction>("static_method");
    }

    [GlobalCleanup]
    public void Cleanup() => env.Dispose();

    [Benchmark]
    public int OverloadedMethod() => overloaded.Func<int>();

    [Benchmark]
    public int PropertyRead() => property.Func<int>();

    [Benchmark]
    public int StaticMethod() => staticMethod.Func<int>();
}
