using System.Net;
using System.Net.Sockets;
using MavScript;
using Tools;

namespace Host.Tests.EndToEnd;

/// <summary>
/// The sample's development servers as "dev-servers" starts them: release 2 of the sample content (the sources with
/// their "Update" overlay) built over release 1 into a temporary server tree, served by the content server beside the
/// game server that the tree's "serverlist.txt" names. The host runs against them as a child process.
/// </summary>
internal sealed class SampleServers : IDisposable
{
    private static readonly string ContentFolder = Path.Combine(RepositoryFolder.Root, SampleContent.FolderName);

    private readonly DevServers servers = DevServers.StartAsync(null, 0, 0, SampleContent.ResVersion2, ContentFolder).GetAwaiter().GetResult();

    /// <summary>The app package the host ships: release 1, the same bytes as the package the tree was built over.</summary>
    public static string Package => Path.Combine(ContentFolder, "StreamingAssets");

    public DevContentServer Content => servers.Content;

    public DevGameServer Game => servers.Game;

    public string ResFolder => ContentBuilder.ServerResFolder(servers.Tree, SampleContent.AppVersion);

    public string DynamicFolder => ContentBuilder.ServerDynamicFolder(servers.Tree);

    public string ConfigFolder => ContentBuilder.ServerConfigFolder(servers.Tree, SampleContent.AppVersion, SampleContent.ResVersion2);

    /// <summary>The release's files below <paramref name="folder"/> of the tree, as the server paths the host asks for.</summary>
    public IEnumerable<string> ServerPaths(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(file => "/" + Path.GetRelativePath(servers.Tree, file).Replace('\\', '/'));

    /// <summary>The bundle of the shipped package that holds the asset at <paramref name="assetPath"/>.</summary>
    public static uint PackageBundleOf(string assetPath)
    {
        var deps = DependencieListBean.Deserialize(Path.Combine(Package, BuildHelp.GetRelativeDepFilePath(SampleContent.ResVersion1)));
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

    public void Dispose() => servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
