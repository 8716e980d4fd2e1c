using System.Net.Sockets;
using MavScript;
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
    public async Task TemporaryTree_HoldsRelease2OfTheContentAndTheServerListNamingTheGameServer_AndGoesOnDisposal()
    {
        var content = Directory.CreateTempSubdirectory("dev-servers-content-");
        try
        {
            WriteSample(content.FullName);
            var servers = await DevServers.StartAsync(null, 0, 0, "3", content.FullName);
            try
            {
                using var http = new HttpClient();
                var list = await http.GetStringAsync(servers.Content.Url("/" + DevServers.ServerListFile));
                Assert.Equal($"127.0.0.1:{servers.Game.Port}\n", list);
                Assert.Equal($"dotnet run --project src/Host -- --content-root {servers.Content.BaseUrl}", servers.HostCommandLine);
                Assert.Equal("1|3", await Login(servers.Game.Port));
                var parameters = await http.PostAsync(servers.Content.Url("/client_param"), new StringContent("{\"cmd\": \"getClientParam\"}"));
                Assert.Contains("\"android_1.0.0.1_outer_resversion\":\"2\"", await parameters.Content.ReadAsStringAsync());
                var manifest = new HotManifest(await http.GetByteArrayAsync(servers.Content.Url("/vey/hotresource/android/1.0.0/Res/zzzablist2.bytes")), storeMd5: true);
                Assert.Equal("2", manifest.version);
                Assert.Contains(manifest.rawFiles.Values, raw => raw.LocalPathHash == ScriptArchive.ModuleKey("Main"));
                var configList = await http.GetByteArrayAsync(servers.Content.Url("/vey/config/1.0.1/3/config_filelist.bytes"));
                Assert.Single(ConfigFileListFile.Read(configList));
                Assert.Equal("1", File.ReadAllText(Path.Combine(servers.Package!, MavSetting.versionFile)));
            }
            finally
            {
                await servers.DisposeAsync();
            }
            Assert.False(Directory.Exists(servers.Tree));
            Assert.False(Directory.Exists(servers.Package));
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheSampleContentIsFoundAboveTheWorkingFolder()
    {
        var content = SampleContent.Find();

        Assert.Equal(SampleContent.FolderName, Path.GetFileName(content));
        Assert.True(Directory.Exists(Path.Combine(content, "Lua")));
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

    /// <summary>A sample of the content folder's shape: a text asset, a logic script and a config script, and an overlay changing the script.</summary>
    private static void WriteSample(string root)
    {
        var files = new Dictionary<string, string>
        {
            ["pack.json"] = """{"abPackAssetInfos": [{"path": "Assets/GameAsset/Texts", "info": {"aBPackEnum": "AllInOne"}}]}""",
            ["Assets/GameAsset/Texts/title.txt"] = "title",
            ["Lua/Main.lua"] = "return 1",
            ["Lua/DataTable/Tables/Module/Ports.lua"] = "return { harbour = 4 }",
            ["Update/Lua/Main.lua"] = "return 2",
        };
        foreach (var (relative, text) in files)
        {
            var path = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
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
