/// <summary>File helpers of the start-up update.</summary>
public static class BuildHelp
{
    /// <summary>Deletes the folder with its contents when it exists, then creates it empty.</summary>
    public static void RecreateFolder(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, true);
        Directory.CreateDirectory(path);
    }

    /// <summary>The local script-configuration version: the second "|" field of the configuration version file.</summary>
    // Completed with the asset system: no configuration version file is read yet.
    public static string TryGetLocalConfigVersionFile() => "";
}
