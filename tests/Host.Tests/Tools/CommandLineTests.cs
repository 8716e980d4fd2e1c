using System.Net;
using System.Net.Sockets;
using Host.Tests.assets;
using TestSupport;
using Tools;

namespace Host.Tests.Tools;

/// <summary>The host's and the tools' command lines: ordinary mistakes get one line naming the option and the reason, and every command explains itself.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Data_naming_a_file_exits_2_with_one_line_naming_the_option()
    {
        var file = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(file, "");

        var (exitCode, output) = HostProcess.Run("--headless", "--frames", "1", "--data", file);

        Assert.Equal(2, exitCode);
        Assert.Equal($"--data {file}: it is a file, not a folder", output.Trim());
    }

    public static TheoryData<string> BusyPorts => new() { "--port", "--game-port" };

    [Theory]
    [MemberData(nameof(BusyPorts))]
    public void Dev_servers_on_a_busy_port_exit_2_with_one_line_naming_the_port(string option)
    {
        var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        try
        {
            var port = ((IPEndPoint)busy.LocalEndpoint).Port.ToString();
            var other = option == "--port" ? "--game-port" : "--port";

            var (exitCode, output) = HostProcess.RunTools(DevServersCommand.Name, option, port, other, "0", "--tree", folder.Path);

            Assert.Equal(2, exitCode);
            Assert.Equal($"{option} {port}: the port is in use", output.Trim());
        }
        finally
        {
            busy.Stop();
        }
    }

    public static TheoryData<string[], string> HelpRequests => new()
    {
        { ["host", "--help"], "usage: Host" },
        { ["host", "-h"], "usage: Host" },
        { ["--help"], "usage: Tools <command>" },
        { [PackScriptsCommand.Name, "-h"], "usage: Tools " + PackScriptsCommand.Usage },
        { [BuildBundlesCommand.Name, "--help"], "usage: Tools " + BuildBundlesCommand.Usage },
        { [BuildPackageCommand.Name, "--help"], "usage: Tools " + BuildPackageCommand.Usage },
        { [BuildServerCommand.Name, "--help"], "usage: Tools " + BuildServerCommand.Usage },
        { ["serve-content", "--help"], "usage: Tools serve-content" },
        { [DevServersCommand.Name, "-h"], "usage: Tools " + DevServersCommand.Usage },
        { [BuildWorldCommand.Name, "--help"], "usage: Tools " + BuildWorldCommand.Usage },
        { [ProtoToLuaCommand.Name, "--help"], "usage: Tools " + ProtoToLuaCommand.Usage },
    };

    [Theory]
    [MemberData(nameof(HelpRequests))]
    public void Help_prints_the_usage_and_exits_0(string[] args, string usage)
    {
        var (exitCode, output) = args[0] == "host" ? HostProcess.Run(args[1..]) : HostProcess.RunTools(args);

        Assert.Equal(0, exitCode);
        Assert.StartsWith(usage, output);
    }

    [Fact]
    public void An_unknown_tools_command_says_so_and_exits_2()
    {
        var (exitCode, output) = HostProcess.RunTools("build-everything");

        Assert.Equal(2, exitCode);
        Assert.StartsWith("unknown command \"build-everything\"", output);
    }
}
