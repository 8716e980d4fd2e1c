using TestSupport;

namespace Host.Tests.core;

public sealed class HostOptionsTests
{
    public static TheoryData<string, string?> ContentRoots => new()
    {
        { "https://cdn.example.com", "https://cdn.example.com" },
        { "https://cdn.example.com/game/", "https://cdn.example.com/game" },
        { "http://127.0.0.1:8600", "http://127.0.0.1:8600" },
        { "http://127.0.0.1:8600/", "http://127.0.0.1:8600" },
        { "http://[::1]:9000", "http://[::1]:9000" },
        { "http://localhost:8600", "http://localhost:8600" },
        { "http://cdn.example.com", null },
        { "http://10.0.0.5:8600", null },
        { "ftp://127.0.0.1", null },
        { "file:///tmp/content", null },
        { "127.0.0.1:8600", null },
        { "https://user:pass@cdn.example.com", null },
        { "https://cdn.example.com/?a=1", null },
        { "not a url", null },
    };

    [Theory]
    [MemberData(nameof(ContentRoots))]
    public void ContentRoot_IsHttpsOrLoopbackHttp(string url, string? expected)
    {
        var options = HostOptions.Parse(["--headless", "--content-root", url], out var error);

        Assert.Equal(expected, options?.ContentRoot);
        if (expected is null)
            Assert.Contains("--content-root needs an https address", error);
    }

    [Fact]
    public void ContentRoot_WithoutAValue_IsAnError()
    {
        Assert.Null(HostOptions.Parse(["--content-root"], out var error));
        Assert.Equal("--content-root needs a value", error);
    }

    [Fact]
    public void Host_GivenAPlainHttpRootOffThisMachine_ExitsWithTheReason()
    {
        var (exitCode, output) = HostProcess.Run("--headless", "--frames", "1", "--content-root", "http://cdn.example.com");

        Assert.Equal(2, exitCode);
        Assert.Contains("--content-root needs an https address, or http on a loopback address", output);
    }

    [Fact]
    public void Host_WhoseAwaitedLineNeverComes_EndsWithTheFramesAndExits1WithTheReason()
    {
        var (exitCode, output) = HostProcess.Run("--headless", "--frames", "3", "--until-log", "a line no one writes", "--content-root", "http://127.0.0.1:1");

        Assert.Equal(1, exitCode);
        Assert.Contains("the run ended before a log line contained \"a line no one writes\"", output);
    }
}
