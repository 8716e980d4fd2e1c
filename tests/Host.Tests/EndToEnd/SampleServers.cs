using System.Net;
using System.Net.Sockets;
using Host.Tests.assets;
using MavScript;
using Tools;

namespace Host.Tests.EndToEnd;

/// <summary>
/// Release 2 of the sample content (the sources with their "Update" overlay) built over the shipped package into a
/// server tree of its own, served by a development content server beside a development game server that the tree's
/// "serverlist.txt" names. The host runs against them as a child process.
/// </summary>
internal sealed class SampleServers : IDisposable
{
    public const string ServerList = "serverlist.txt";
    public const string ReleaseVersion = "2";

    private static readonly string ContentFolder = Path.Combine(RepositoryFolder.Root, "content");

    private readonly TemporaryFolder tree = new();

    public SampleServers()
    {
        ContentBuilder.BuildServer(ContentFolder, Path.Combine(ContentFolder, "Update"), tree.Path, Package, ReleaseVersion, ReleaseVersion);
        Game = DevGameServer.Start(ReleaseVersion);
        File.WriteAllText(tree.File(ServerList), $"{Game.Host}:{Game.Port}\n");
        Content = DevContentServer.Start(tree.Path);
    }

    /// <summary>The app package the host ships: release 1.</summary>
    public static string Package => Path.Combine(ContentFolder, "StreamingAssets");

    public DevContentServer Content { get; }

    public DevGameServer Game { get; }

    public string Tree => tree.Path;

    /// <summary>The release's files below <paramref name="folder"/> of the tree, as the server paths the host asks for.</summary>
    public IEnumerable<string> ServerPaths(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(file => "/" + Path.GetRelativePath(Tree, file).Replace('\\', '/'));

    public string ResFolder => ContentBuilder.ServerResFolder(Tree, "1.0.0");

    public string DynamicFolder => ContentBuilder.ServerDynamicFolder(Tree);

    public string ConfigFolder => ContentBuilder.ServerConfigFolder(Tree, "1.0.0", ReleaseVersion);

    /// <summary>The bundle of the package that holds the asset at <paramref name="assetPath"/>.</summary>
    public static uint PackageBundleOf(string assetPath)
    {
        var deps = DependencieListBean.Deserialize(Path.Combine(Package, BuildHelp.GetRelativeDepFilePath("1")));
        var hash = SourceConverter.HashOf(assetPath);
        return deps.deps.Single(bundle => bundle.assets.Contains(hash)).bundleName;
    }

    /// <summary>A loopback address where nothing listens: a port the system handed out and took back.</summary>
    public static string UnusedRoot()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private bool gameServerStopped;

    /// <summary>Takes the game server down; its port stays named in the server list.</summary>
    public void StopGameServer()
    {
        if (gameServerStopped)
            return;
        gameServerStopped = true;
        Game.Dispose();
    }

    public void Dispose()
    {
        Content.Dispose();
        StopGameServer();
        tree.Dispose();
    }
}
