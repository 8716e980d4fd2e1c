using Engine;

/// <summary>
/// Resolves the download targets and upload sources that callers (the scripts among them) name: a relative path
/// lies under the app's data folder, and a path that ends up outside it is refused before any file is touched.
/// </summary>
public static class DataFolderPath
{
    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path of <paramref name="path"/> when it lies inside the data folder; otherwise false with the reason.</summary>
    public static bool TryResolve(string path, out string fullPath, out string error)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.persistentDataPath));
        try
        {
            fullPath = Path.GetFullPath(path, root);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            (fullPath, error) = ("", "the path is not valid: " + path);
            return false;
        }
        if (fullPath.StartsWith(root + Path.DirectorySeparatorChar, PathComparison))
        {
            error = "";
            return true;
        }
        error = "the path is outside the data folder: " + path;
        return false;
    }
}
