namespace Tools;

/// <summary>
/// The content server and the game server of a development run, side by side on 127.0.0.1: the content server
/// serves a server tree that also holds "serverlist.txt", one "host:port" line per game server, naming the game
/// server. Without a given tree, releases 1 and 2 of the sample content are built into a temporary one (release 1 as
/// the package beside it), which is deleted again on disposal; a given tree is served as it is.
/// </summary>
public sealed class DevServers : IAsyncDisposable
{
    public const string ServerListFile = "serverlist.txt";

    private readonly string? ownedRoot;

    private DevServers(string tree, string? ownedRoot, DevContentServer content, DevGameServer game)
    {
        Tree = tree;
        this.ownedRoot = ownedRoot;
        Content = content;
        Game = game;
    }

    public string Tree { get; }

    /// <summary>The package of release 1 that the temporary tree's release 2 was built against; null for a given tree.</summary>
    public string? Package => ownedRoot is null ? null : PackageOf(ownedRoot);

    public DevContentServer Content { get; }

    public DevGameServer Game { get; }

    /// <summary>How to run the host against these servers, from the repository root.</summary>
    public string HostCommandLine => $"dotnet run --project src/Host -- --content-root {Content.BaseUrl}";

    /// <summary>
    /// Starts both servers over <paramref name="tree"/>, or over a new temporary tree holding the releases of
    /// <paramref name="content"/> (the repository's sample content when null); logins name <paramref name="configVersion"/>,
    /// which is also release 2's configuration version.
    /// </summary>
    public static async Task<DevServers> StartAsync(string? tree, int contentPort, int gamePort, string configVersion, string? content = null)
    {
        var ownedRoot = tree is null ? Directory.CreateTempSubdirectory("dev-servers-").FullName : null;
        try
        {
            tree = ownedRoot is null ? Path.GetFullPath(tree!) : TreeOf(ownedRoot);
            Directory.CreateDirectory(tree);
            if (ownedRoot is not null)
                SampleContent.BuildReleases(content ?? SampleContent.Find(), PackageOf(ownedRoot), tree, configVersion);
            return await StartServersAsync(tree, ownedRoot, contentPort, gamePort, configVersion);
        }
        catch
        {
            if (ownedRoot is not null)
                Directory.Delete(ownedRoot, recursive: true);
            throw;
        }
    }

    /// <summary>Whether the tree holds a release the host can update to.</summary>
    public bool HasRelease => File.Exists(Path.Combine(Tree, DevContentServer.ClientParamFile));

    public async ValueTask DisposeAsync()
    {
        await Content.DisposeAsync();
        await Game.DisposeAsync();
        if (ownedRoot is not null)
            Directory.Delete(ownedRoot, recursive: true);
    }

    private static async Task<DevServers> StartServersAsync(string tree, string? ownedRoot, int contentPort, int gamePort, string configVersion)
    {
        var game = DevGameServer.Start(configVersion, gamePort);
        try
        {
            await File.WriteAllTextAsync(Path.Combine(tree, ServerListFile), $"{game.Host}:{game.Port}\n");
            var content = await DevContentServer.StartAsync(tree, contentPort);
            return new DevServers(tree, ownedRoot, content, game);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    private static string TreeOf(string root) => Path.Combine(root, "tree");

    private static string PackageOf(string root) => Path.Combine(root, "package");
}
