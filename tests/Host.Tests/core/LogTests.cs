using Engine;

namespace Host.Tests.core;

[Collection("log")]
public class LogTests
{
    [Theory]
    [InlineData(false, true, false, new[] { "debug", "error", "exception" })]
    [InlineData(true, false, true, new[] { "debug", "info", "warning", "exception" })]
    [InlineData(false, false, false, new[] { "debug", "exception" })]
    public void Switches_decide_which_lines_are_written(bool log, bool error, bool warning, string[] expected)
    {
        var seen = new List<string>();
        Engine.Debug.LogCallback record = (condition, _, _) => seen.Add(condition.Contains(':') ? "exception" : condition);
        Engine.Debug.logMessageReceived += record;
        try
        {
            MainThread.Claim();
            Log.SetLogSwitcher(log, error, warning);
            Log.Debug("debug");
            Log.Info("info");
            Log.Warning("warning");
            Log.Error("error");
            Log.Exception("boom");
        }
        finally
        {
            Engine.Debug.logMessageReceived -= record;
            Log.SetLogSwitcher(false, true, false);
        }
        Assert.Equal(expected, seen);
    }
}
