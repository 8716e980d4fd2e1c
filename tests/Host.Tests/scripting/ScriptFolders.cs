using System.Runtime.CompilerServices;
using Engine;
using Host.Tests.core;
using MavScript;

namespace Host.Tests.scripting;

/// <summary>
/// The script places of one test: the persistent "Res" and "ConLua" folders (process-wide, inside the launcher
/// tests' data folder), an app package folder and a developer folder of its own, all emptied at the start.
/// </summary>
internal sealed class ScriptFolders : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("script-folders-");

    public ScriptFolders()
    {
        Application.SetDataPath(LauncherRun.DataFolder);
        Recreate(Res);
        Recreate(ConLua);
        Application.streamingAssetsPath = Package;
        Directory.CreateDirectory(Path.Combine(Package, "first_resouce", "Res"));
        LuaModule.DeveloperRoot = Developer;
    }

    public string Res => MavConstDefine.persistentResFolder;

    public string ConLua => MavConstDefine.persistentConluaFolder;

    public string Package => Path.Combine(root.FullName, "package");

    public string PackageRes => Path.Combine(Package, "first_resouce", "Res");

    public string Developer => Path.Combine(root.FullName, "developer");

    /// <summary>
    /// The content folders are computed once per process; pinning them inside the launcher tests' data folder
    /// before any test runs keeps every test, including those that set no data folder, out of the user's own.
    /// </summary>
    [ModuleInitializer]
    internal static void PinContentFolders()
    {
        Application.SetDataPath(LauncherRun.DataFolder);
        _ = MavConstDefine.firstResFolder;
        _ = MavConstDefine.persistentResFolder;
        _ = MavConstDefine.persistentConluaFolder;
        _ = MavConstDefine.tmpFolder;
        Application.SetDataPath(null);
    }

    public static ScriptArchiveWriter Archive(params (string Module, string Source)[] modules)
    {
        var writer = new ScriptArchiveWriter();
        foreach (var (module, source) in modules)
            writer.Add(module, System.Text.Encoding.UTF8.GetBytes(source));
        return writer;
    }

    public void WriteDeveloperScript(string module, string source)
    {
        var path = Path.Combine(Developer, "Assets", "GameAsset", "Lua", module.Replace('.', Path.DirectorySeparatorChar) + ".lua.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    /// <summary>An updated config script, stored scrambled under its key as the config update leaves it.</summary>
    public void WriteConfigScript(string module, string source) =>
        File.WriteAllBytes(Path.Combine(ConLua, ScriptArchive.ModuleKey(module).ToString()), Scrambled(source));

    /// <summary>An updated logic script, stored scrambled as a raw file of the resource update.</summary>
    public void WriteRawScript(string rawName, string source) => File.WriteAllBytes(Path.Combine(Res, rawName), Scrambled(source));

    public void Dispose()
    {
        MavSetting.isUserLocalLua = false;
        LuaModule.DeveloperRoot = "";
        Application.Reset();
        root.Delete(true);
    }

    private static byte[] Scrambled(string source)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source);
        CommonHelper.E2(bytes);
        return bytes;
    }

    private static void Recreate(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
    }
}
