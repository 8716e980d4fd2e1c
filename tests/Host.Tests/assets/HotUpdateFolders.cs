using Engine;

namespace Host.Tests.assets;

/// <summary>
/// The persistent content folder of the test process (the content folders are kept process-wide) and an app package
/// folder of the test's own. The update files a test writes on the persistent side are removed again at the end.
/// </summary>
internal sealed class HotUpdateFolders : IDisposable
{
    private static readonly string[] PersistentFiles =
        [MavSetting.versionFile, MavSetting.ConfigVersionFileLocalPath, "first_resouce/Res/zzzablist3.bytes"];

    private readonly TemporaryFolder package = new();

    public HotUpdateFolders()
    {
        RemovePersistentFiles();
        Directory.CreateDirectory(Persistent(MavSetting.resFolder));
        Directory.CreateDirectory(Persistent("first_resouce/ConLua"));
        Application.streamingAssetsPath = package.Path;
    }

    public string Package => package.Path;

    public static string Persistent(string relative) => Path.Combine(MavConstDefine.persistentDataPath, relative);

    public string PackageFile(string relative) => Path.Combine(package.Path, relative);

    public static void WritePersistent(string relative, string text) => File.WriteAllText(Persistent(relative), text);

    public void WritePackage(string relative, byte[] bytes)
    {
        var path = PackageFile(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void WritePackage(string relative, string text) => WritePackage(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        RemovePersistentFiles();
        Application.Reset();
        package.Dispose();
    }

    private static void RemovePersistentFiles()
    {
        foreach (var file in PersistentFiles)
            File.Delete(Persistent(file));
    }
}
