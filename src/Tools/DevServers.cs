namespace Tools;

/// <summary>
/// The content server and the game server of a development run, side by side on 127.0.0.1: the content server
/// serves a server tree that also holds "serverlist.txt", one "host:port" line per game server, naming the game
/// server. A tree folder made here is deleted again on disposal.
/// </summary>
public sealed class DevServers : IAsyncDisposable
{
    public const string ServerListFile = "serverlist.txt";

    private readonly bool ownsTree;

    private DevServers(string tree, bool ownsTree, DevContentServer content, DevGameServer game)
    {
        Tree = tree;
        this.ownsTree = ownsTree;
        Content = content;
        Game = game;
    }

    public string Tree { get; }

    public DevContentServer Content { get; }

    public DevGameServer Game { get; }

    /// <summary>How to run the host against these servers, from the repository root.</summary>
    public string HostCommandLine => $"dotnet run --project src/Host -- --content-root {Content.BaseUrl}";

    /// <summary>Starts both servers over <paramref name="tree"/>, or over a new temporary folder when it is null.</summary>
    public static async Task<DevServers> StartAsync(string? tree, int contentPort, int gamePort, string configVersion)
    {
        var ownsTree = tree is null;
        tree = tree is null ? Directory.CreateTempSubdirectory("dev-servers-").FullName : Path.GetFullPath(tree);
        Directory.CreateDirectory(tree);
        BuildSampleReleases(tree);
        var game = DevGameServer.Start(configVersion, gamePort);
        try
        {
            await File.WriteAllTextAsync(Path.Combine(tree, ServerListFile), $"{game.Host}:{game.Port}\n");
            var content = await DevContentServer.StartAsync(tree, contentPort);
            return new DevServers(tree, ownsTree, content, game);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    /// <summary>Whether the tree holds a release the host can update to.</summary>
    public bool HasRelease => File.Exists(Path.Combine(Tree, DevContentServer.ClientParamFile));

    public async ValueTask DisposeAsync()
    {
        await Content.DisposeAsync();
        await Game.DisposeAsync();
        if (ownsTree)
            Directory.Delete(Tree, recursive: true);
    }

    /// <summary>Where releases 1 and 2 of the sample content are built into the server tree.</summary>
    private static void BuildSampleReleases(string tree)
    {
        // Stand-in until the content builder: releases 1 and 2 of the sample content are not built into the tree; a given tree is served as it is.
        _ = tree;
    }
}
