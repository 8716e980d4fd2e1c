namespace Engine.Networking;

/// <summary>Urls that name a file of the app package or the disk rather than a server.</summary>
internal static class PackageFile
{
    private static readonly string[] FilePrefixes = { "jar:file://", "file://" };

    public static bool IsPackageUrl(string url) =>
        FilePrefixes.Any(p => url.StartsWith(p, StringComparison.OrdinalIgnoreCase)) || Path.IsPathRooted(url) && !url.Contains("://");

    public static string PathOf(string url)
    {
        foreach (var prefix in FilePrefixes)
        {
            if (url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return Uri.UnescapeDataString(url[prefix.Length..]);
        }
        return url;
    }
}
