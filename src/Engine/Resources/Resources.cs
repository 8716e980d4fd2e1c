using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Built-in resources shipped in the package's "Resources" folder. A name is a path inside that folder
/// without the file's extension ("BuildNumber" finds "BuildNumber.txt"); when several files share the name,
/// the first by ordinal file name wins. Missing resources give null.
/// </summary>
public static class Resources
{
    private static string? folderOverride;

    /// <summary>The folder resources are read from; tests point it elsewhere, null restores the package folder.</summary>
    [AllowNull]
    public static string folder
    {
        get => folderOverride ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => folderOverride = value;
    }

    /// <summary>
    /// Raised on the main thread by <see cref="UnloadUnusedAssets"/>: every owner of loaded assets (bundle loaders,
    /// texture caches) lets go of the ones nothing references.
    /// </summary>
    public static event Action? unloadingUnusedAssets;

    /// <summary>Asks every asset owner to unload what nothing references; returns how many owners were asked.</summary>
    public static int UnloadUnusedAssets()
    {
        var owners = unloadingUnusedAssets?.GetInvocationList() ?? Array.Empty<Delegate>();
        foreach (Action owner in owners)
        {
            try
            {
                owner();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return owners.Length;
    }

    public static string? LoadText(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllText(path);
    }

    public static byte[]? LoadBytes(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The file a resource name maps to, or null; names that would leave the folder map to nothing.</summary>
    public static string? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var wanted = Path.GetFullPath(Path.Combine(root, name));
        if (!wanted.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        var directory = Path.GetDirectoryName(wanted)!;
        if (!Directory.Exists(directory))
            return null;
        var stem = Path.GetFileName(wanted);
        return Directory.EnumerateFiles(directory)
            .Where(file => Path.GetFileNameWithoutExtension(file) == stem || Path.GetFileName(file) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
