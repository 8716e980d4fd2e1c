namespace Engine.Networking;

/// <summary>
/// Urls that name a file rather than a server: file:// urls and paths. Only the app's own folders and its data
/// folder are served, judged on the path the file system would open (links followed, ".." applied, its case rule).
/// </summary>
internal static class PackageFile
{
    private const int MaxLinkDepth = 40;
    private static readonly string[] FilePrefixes = { "jar:file://", "file://" };
    private static readonly char[] Separators = { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar };

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static bool IsPackageUrl(string url) =>
        FilePrefixes.Any(p => url.StartsWith(p, StringComparison.OrdinalIgnoreCase)) || !url.Contains("://");

    /// <summary>The resolved path to open for <paramref name="url"/>; throws <see cref="OutsideFoldersException"/> when it leaves the served folders.</summary>
    public static string Resolve(string url)
    {
        var named = PathOf(url);
        string resolved;
        try
        {
            resolved = RealPath(named, 0);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OutsideFoldersException(named);
        }
        if (!ServedFolders().Any(root => IsInside(resolved, root)))
            throw new OutsideFoldersException(named);
        return resolved;
    }

    private static string PathOf(string url)
    {
        foreach (var prefix in FilePrefixes)
        {
            if (url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return Uri.UnescapeDataString(url[prefix.Length..]);
        }
        return url;
    }

    private static IEnumerable<string> ServedFolders()
    {
        yield return RealPath(AppContext.BaseDirectory, 0);
        yield return RealPath(Application.streamingAssetsPath, 0);
        yield return RealPath(Application.persistentDataPath, 0);
    }

    private static bool IsInside(string path, string root)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        return path.Equals(root, PathComparison) || path.StartsWith(root + Path.DirectorySeparatorChar, PathComparison);
    }

    /// <summary>The absolute path with every link along it replaced by its target, as the file system resolves it.</summary>
    private static string RealPath(string path, int depth)
    {
        if (depth > MaxLinkDepth)
            throw new IOException("too many levels of links: " + path);
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
                next = RealPath(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }

    /// <summary>A package read of a path outside the app's folders and the data folder; nothing was read.</summary>
    public sealed class OutsideFoldersException(string path)
        : IOException("the path is outside the package and data folders: " + path);
}
