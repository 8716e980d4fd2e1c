namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LogFilterTests : IDisposable
{
    private readonly List<LogType> heard = new();
    private readonly EngineLoop loop = new(new HeadlessBackend());

    public LogFilterTests() => Debug.logMessageReceived += Heard;

    public void Dispose()
    {
        Debug.logMessageReceived -= Heard;
        loop.Quit();
        new EngineLoop(new HeadlessBackend()).Quit();
    }

    [Theory]
    [InlineData(LogType.Log, "Error Warning Log Exception")]
    [InlineData(LogType.Warning, "Error Warning Exception")]
    [InlineData(LogType.Assert, "Error Exception")]
    [InlineData(LogType.Error, "Error Exception")]
    [InlineData(LogType.Exception, "Exception")]
    public void The_filter_passes_its_type_and_the_more_severe_ones_and_always_exceptions(LogType filter, string passed)
    {
        Debug.filterLogType = filter;

        LogEveryType();

        Assert.Equal(passed, string.Join(' ', heard));
    }

    [Fact]
    public void A_switched_off_log_drops_every_line_until_a_new_run_switches_it_on()
    {
        Debug.logEnabled = false;
        LogEveryType();
        var whileOff = heard.Count;

        new EngineLoop(new HeadlessBackend()).Quit();
        Debug.LogWarning("again");

        Assert.Equal(0, whileOff);
        Assert.Equal([LogType.Warning], heard);
    }

    private static void LogEveryType()
    {
        Debug.LogError("e");
        Debug.LogWarning("w");
        Debug.Log("l");
        Debug.LogException(new InvalidOperationException("x"));
    }

    private void Heard(string condition, string stackTrace, LogType type) => heard.Add(type);
}
