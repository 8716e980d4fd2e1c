using Engine;
using Lunet;

namespace Host.Tests.scripting.Lunet;

[Collection("log")]
public sealed class PrintTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly List<(string Line, LogType Type)> lines = [];

    public PrintTests()
    {
        MainThread.Claim();
        Engine.Debug.logMessageReceived += Record;
    }

    public void Dispose()
    {
        Engine.Debug.logMessageReceived -= Record;
        Log.SetLogSwitcher(false, true, false);
        env.Dispose();
    }

    private void Record(string condition, string stackTrace, LogType type) => lines.Add((condition, type));

    [Theory]
    [InlineData("print", true, false, false, "LUA: a\t1\tnil\ttrue", LogType.Log)]
    [InlineData("print_error", false, true, false, "LUA ERROR: a\t1\tnil\ttrue", LogType.Error)]
    [InlineData("print_warning", false, false, true, "LUA WARNING: a\t1\tnil\ttrue", LogType.Warning)]
    public void Each_print_logs_with_its_prefix_only_while_its_switch_is_on(string function, bool info, bool error, bool warning, string expected, LogType type)
    {
        Log.SetLogSwitcher(info, error, warning);
        env.DoString($"{function}('a', 1, nil, true)");
        Log.SetLogSwitcher(!info, !error, !warning);
        env.DoString($"{function}('a', 1, nil, true)");
        Assert.Equal([(expected, type)], lines);
    }

    [Fact]
    public void Print_uses_the_global_tostring_and_needs_it()
    {
        Log.SetLogSwitcher(true, true, false);
        env.DoString("local t = setmetatable({}, { __tostring = function() return 'custom' end }) print(t, 2.5)");
        var error = Assert.Throws<LuaException>(() => env.DoString("tostring = nil print('x')"));
        Assert.Equal(("LUA: custom\t2.5", LogType.Log), lines.Single());
        Assert.StartsWith("can not get tostring in print:", error.Message);
    }
}
