namespace Tools;

/// <summary>
/// The repository's sample content, "content/": its source tree (assets, packing rules, scripts), the overlay
/// "content/Update" of release 2, and the two releases that the development servers build from them.
/// </summary>
public static class SampleContent
{
    public const string FolderName = "content";
    public const string OverlayFolder = "Update";
    public const string ResVersion1 = "1";
    public const string ConfigVersion1 = "1";
    public const string ResVersion2 = "2";

    /// <summary>The app version of the host's package, which names the server's resource folder.</summary>
    public static string AppVersion => Engine.Application.DefaultVersion;

    /// <summary>The first "content" folder with a source tree, upward from the working directory, then from the executable's folder.</summary>
    public static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                var content = Path.Combine(folder.FullName, FolderName);
                if (Directory.Exists(Path.Combine(content, ContentBuilder.AssetRoot)))
                    return content;
            }
        }

        throw new InvalidOperationException($"no sample content (a \"{FolderName}/{ContentBuilder.AssetRoot}\" folder) above {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Release 1 of <paramref name="content"/> as the app package into <paramref name="package"/>, and release 2 (with the
    /// overlay when there is one) at configuration version <paramref name="configVersion"/> into the server tree.
    /// </summary>
    public static void BuildReleases(string content, string package, string tree, string configVersion)
    {
        ContentBuilder.BuildPackage(content, package, ResVersion1, ConfigVersion1, AppVersion);
        var overlay = Path.Combine(content, OverlayFolder);
        ContentBuilder.BuildServer(content, Directory.Exists(overlay) ? overlay : null, tree, package, ResVersion2, configVersion);
    }
}
