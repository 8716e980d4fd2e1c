using Engine;

/// <summary>
/// The persistent and packaged content folders. Each persistent folder is built once, created on its first use and
/// kept for the life of the process: a folder deleted later is recreated by whoever deleted it, not here.
/// </summary>
public static class MavConstDefine
{
    private static string? _firstResFolder;
    private static string? _resFolder;
    private static string? _tmpFolder;
    private static string? _tmpResFolder;
    private static string? _tmpManifestFilePath;
    private static string? capturedPersistentDataPath;

    /// <summary>The app package's folder. Read through: the engine fixes it at start-up and only the engine moves it.</summary>
    public static string streamingAssetsPath => Application.streamingAssetsPath;

    /// <summary>The persistent data folder, captured on first use so every content folder shares one root.</summary>
    public static string persistentDataPath => capturedPersistentDataPath ??= Application.persistentDataPath;

    /// <summary>Holds the script archive "s.bytes" and "l.ab" and the raw files of the resource update.</summary>
    public static string? _persistentResFolder;

    public static readonly string streamingResFolder = Application.streamingAssetsPath + "/first_resouce/Res";

    public static readonly string streamingConluaFolder = Application.streamingAssetsPath + "/first_resouce/ConLua";

    private static string? _persistentConluaFolder;

    public static string firstResFolder => _firstResFolder ??= Created(Path.Combine(persistentDataPath, MavSetting.firstResFolder));

    public static string resFolder => _resFolder ??= Created(Path.Combine(persistentDataPath, MavSetting.resFolder));

    public static string tmpFolder => _tmpFolder ??= Created(Path.Combine(persistentDataPath, MavSetting.tmpFolder));

    /// <summary>Where the bundles of an update in progress are downloaded.</summary>
    public static string tmpResFolder => _tmpResFolder ??= Created(Path.Combine(tmpFolder, MavSetting.tmpResFolder));

    /// <summary>The manifest of what an update in progress has downloaded; only its folder is created.</summary>
    public static string tmpManifestFilePath
    {
        get
        {
            if (string.IsNullOrWhiteSpace(_tmpManifestFilePath))
                _tmpManifestFilePath = Path.Combine(tmpFolder, MavSetting.tmpABListFile);
            return _tmpManifestFilePath;
        }
    }

    public static string persistentResFolder => _persistentResFolder ??= Created(persistentDataPath + "/first_resouce/Res");

    /// <summary>Holds the updated config scripts, each in a file named by the decimal hash of its module name.</summary>
    public static string persistentConluaFolder => _persistentConluaFolder ??= Created(persistentDataPath + "/first_resouce/ConLua");

    /// <summary>Forgets the built folders (not the captured root), so the next use of each getter builds and creates it again.</summary>
    internal static void ForgetFolders()
    {
        _firstResFolder = _resFolder = _tmpFolder = _tmpResFolder = _tmpManifestFilePath = null;
        _persistentResFolder = _persistentConluaFolder = null;
    }

    // A folder that cannot be created is logged by CheckFolder; its path is still the answer, so later writes report their own failure.
    private static string Created(string folder)
    {
        BuildHelp.CheckFolder(folder, true);
        return folder;
    }
}
