using System.Net.Sockets;
using Tools;

namespace Host.Tests.Tools;

public sealed class DevServersTests
{
    public static TheoryData<string[], DevServersCommand.Settings?, string?> CommandLines => new()
    {
        { [], new DevServersCommand.Settings(8600, 8700, null, "2"), null },
        { ["--port", "0", "--game-port", "9001", "--tree", "t", "--config-version", "5"], new DevServersCommand.Settings(0, 9001, "t", "5"), null },
        { ["--port", "70000"], null, "--port needs a port from 0 to 65535, not \"70000\"" },
        { ["--game-port", "-1"], null, "--game-port needs a port from 0 to 65535, not \"-1\"" },
        { ["--port"], null, "--port needs a value" },
        { ["--verbose", "1"], null, "unknown option \"--verbose\"" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Parse(string[] args, DevServersCommand.Settings? expected, string? expectedError)
    {
        Assert.Equal(expected, DevServersCommand.Parse(args, out var error));
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public async Task TemporaryTree_ServesTheServerListNamingTheGameServer_AndGoesOnDisposal()
    {
        var servers = await DevServers.StartAsync(null, 0, 0, "3");
        try
        {
            using var http = new HttpClient();
            var list = await http.GetStringAsync(servers.Content.Url("/" + DevServers.ServerListFile));
            Assert.Equal($"127.0.0.1:{servers.Game.Port}\n", list);
            Assert.Equal($"dotnet run --project src/Host -- --content-root {servers.Content.BaseUrl}", servers.HostCommandLine);
            Assert.Equal("1|3", await Login(servers.Game.Port));
        }
        finally
        {
            await servers.DisposeAsync();
        }
        Assert.False(Directory.Exists(servers.Tree));
    }

    [Fact]
    public async Task GivenTree_IsServedAndKept()
    {
        var tree = Directory.CreateTempSubdirectory("dev-servers-given-");
        try
        {
            await File.WriteAllTextAsync(Path.Combine(tree.FullName, DevContentServer.ClientParamFile), "{}");
            await using (var servers = await DevServers.StartAsync(tree.FullName, 0, 0, "2"))
            {
                Assert.True(servers.HasRelease);
                using var http = new HttpClient();
                Assert.Equal("{}", await http.GetStringAsync(servers.Content.Url("/" + DevContentServer.ClientParamFile)));
            }
            Assert.True(File.Exists(Path.Combine(tree.FullName, DevServers.ServerListFile)));
        }
        finally
        {
            tree.Delete(recursive: true);
        }
    }

    private static async Task<string> Login(int port)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(DevGameServer.Frame(DevGameSchema.LoginId, 1, DevGameSchema.WriteLoginRequest("dev", "t", "1.0.0")));
        var (_, _, _, body) = await GameFrameReader.ReadAsync(stream);
        return DevGameSchema.ReadLoginReply(body).ConfigVersion;
    }
}
