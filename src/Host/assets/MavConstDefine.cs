using Engine;

/// <summary>The persistent and streaming folders of the start-up update, each computed once and kept.</summary>
public static class MavConstDefine
{
    private const string FirstResourceFolderName = "first_resouce";
    private const string TemporaryFolderName = "tmpFile";

    private static string? firstResourceFolder;
    private static string? persistentResourceFolder;
    private static string? persistentConfigScriptFolder;
    private static string? temporaryFolder;

    public static readonly string streamingResFolder = Application.streamingAssetsPath + "/first_resouce/Res";

    public static string firstResFolder => firstResourceFolder ??= Created(Path.Combine(Application.persistentDataPath, FirstResourceFolderName));

    /// <summary>Holds the script archive "s.bytes" and "l.ab" and the raw files of the resource update.</summary>
    public static string persistentResFolder => persistentResourceFolder ??= Created(Application.persistentDataPath + "/first_resouce/Res");

    /// <summary>Holds the updated config scripts, each in a file named by the decimal hash of its module name.</summary>
    public static string persistentConluaFolder => persistentConfigScriptFolder ??= Created(Application.persistentDataPath + "/first_resouce/ConLua");

    public static string tmpFolder => temporaryFolder ??= Created(Path.Combine(Application.persistentDataPath, TemporaryFolderName));

    private static string Created(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
