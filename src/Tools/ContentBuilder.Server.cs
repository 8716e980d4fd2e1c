using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using MavScript;
using SDK.BaseCore;

namespace Tools;

/// <summary>
/// One release on the content server, laid out at the addresses the host's update asks for: the resource folder of the
/// package's app version, the on-demand bundles, the configuration folder of the release's configuration version and
/// the client parameters naming the release.
/// </summary>
public static partial class ContentBuilder
{
    /// <summary>The platform folder of the server tree: the desktop host answers as the Android build does.</summary>
    public const string Platform = "android";

    /// <summary>The host's build number, read as the host reads it; "1" when the source has none.</summary>
    public const string BuildNumberFile = "Resources/BuildNumber.txt";

    private const string UpdateMode = "outer";
    private const string PackFile = ContentBuilderPack.FileName;

    public static string ServerResFolder(string serverDir, string appVersion) => Path.Combine(serverDir, "vey", "hotresource", Platform, appVersion, "Res");

    public static string ServerDynamicFolder(string serverDir) => Path.Combine(serverDir, "vey", "dyresource", Platform);

    public static string ServerConfigFolder(string serverDir, string appVersion, string configVersion) =>
        Path.Combine(serverDir, "vey", "config", SDKManager.SemanticVersionOf(appVersion), configVersion);

    /// <summary>
    /// Adds release <paramref name="resVersion"/> of <paramref name="source"/> (with <paramref name="overlay"/>'s files
    /// replacing or adding to its own) to the server tree, for the app version the package in <paramref name="packageDir"/>
    /// records. Logic scripts whose chunk differs from the package archive's go out as raw files under their module key;
    /// the configuration scripts as the configuration version's files. <see cref="InvalidDataException"/> naming the fault
    /// when the sources or the package are refused, before anything is written.
    /// </summary>
    public static void BuildServer(string source, string? overlay, string serverDir, string packageDir, string resVersion, string configVersion)
    {
        CheckVersion(resVersion);
        if (!BuildHelp.IsResourceVersion(configVersion))
            throw new ArgumentException($"config version \"{configVersion}\" is not a dotted number");
        var appVersion = PackageAppVersion(packageDir);
        var packageChunks = PackageChunks(packageDir);
        using var work = new WorkFolder();
        var sources = overlay is null ? source : Overlaid(source, overlay, Path.Combine(work.Path, "source"));
        var release = BuildRelease(sources, work.Path);
        var scripts = ScriptModules(sources);
        release = release with { rawFiles = [.. release.rawFiles, .. ChangedLogicScripts(scripts, packageChunks)] };
        CheckNumbers(release.bundles, release.rawFiles);

        WriteRes(release, ServerResFolder(serverDir, appVersion), resVersion);
        WriteServerDynamic(release, ServerDynamicFolder(serverDir));
        WriteConfigFolder(ServerConfigFolder(serverDir, appVersion, configVersion),
            scripts.Where(module => MavSetting.IsConfigModule(module.name)).Select(module => (module.key, module.chunk)).ToList());
        WriteClientParam(serverDir, ClientParam(appVersion + "." + BuildNumber(sources), resVersion));
    }

    /// <summary>The client parameters opening the update, also on a first open, and naming the release for the app build.</summary>
    public static JsonObject ClientParam(string versionWithNumber, string resVersion) => new()
    {
        ["isOpenFan"] = "1",
        ["isOpenFirstPass"] = "0",
        [string.Join("_", Platform, versionWithNumber, UpdateMode, MavSetting.res_version_key)] = resVersion,
    };

    /// <summary>The app version of the package's configuration version file, "app_{A}=0|{C}".</summary>
    public static string PackageAppVersion(string packageDir)
    {
        var path = Path.Combine(packageDir, MavSetting.ConfigVersionFileLocalPath);
        if (!File.Exists(path))
            throw new InvalidDataException($"{path}: the package has no configuration version file");
        var match = AppVersionPattern().Match(File.ReadAllText(path));
        if (!match.Success || !BuildHelp.IsResourceVersion(match.Groups[1].Value))
            throw new InvalidDataException($"{path}: no app version in \"app_{{version}}=0|{{config version}}\"");
        return match.Groups[1].Value;
    }

    /// <summary>One script module of the release: its name, key and scrambled chunk as the archive holds it.</summary>
    private sealed record ScriptModule(string name, string path, uint key, byte[] chunk);

    /// <summary>The scripts' archive, cut back into its modules' chunks: what the package ships is what the server compares and serves.</summary>
    private static List<ScriptModule> ScriptModules(string source)
    {
        var writer = Scripts(source);
        var (body, index) = writer.Build();
        var chunks = ScriptIndexFile.Read(index);
        var folder = Path.Combine(source, ScriptRoot);
        var modules = new List<ScriptModule>();
        if (Directory.Exists(folder))
        {
            foreach (var (_, logicalPath) in Files(source, ScriptRoot))
            {
                if (ScriptArchiveWriter.ModuleName(logicalPath[(ScriptRoot.Length + 1)..]) is not { } name)
                    continue;
                var key = ScriptArchive.ModuleKey(name);
                modules.Add(new ScriptModule(name, logicalPath, key, Chunk(body, chunks[key])));
            }
        }

        return modules;
    }

    private static Dictionary<uint, byte[]> PackageChunks(string packageDir)
    {
        var res = Path.Combine(packageDir, MavSetting.resFolder);
        var bodyPath = Path.Combine(res, ScriptArchive.BodyFileName);
        var indexPath = Path.Combine(res, ScriptArchive.IndexFileName);
        if (!File.Exists(bodyPath) || !File.Exists(indexPath))
            throw new InvalidDataException($"{res}: the package has no script archive");
        var body = File.ReadAllBytes(bodyPath);
        var chunks = new Dictionary<uint, byte[]>();
        foreach (var (key, info) in ScriptIndexFile.Read(indexPath))
        {
            if (info.offset < 0 || info.length < 0 || (long)info.offset + info.length > body.Length)
                throw new InvalidDataException($"{bodyPath}: too short for the chunk of key {key}");
            chunks[key] = Chunk(body, info);
        }

        return chunks;
    }

    private static byte[] Chunk(byte[] body, ScriptFileInfo info) => body.AsSpan(info.offset, info.length).ToArray();

    /// <summary>Logic scripts (not configuration scripts) that the package lacks or holds in another form, as raw files found by module key.</summary>
    private static IEnumerable<RawFile> ChangedLogicScripts(List<ScriptModule> scripts, Dictionary<uint, byte[]> packageChunks)
    {
        foreach (var module in scripts.Where(module => !MavSetting.IsConfigModule(module.name)))
        {
            if (packageChunks.TryGetValue(module.key, out var shipped) && shipped.AsSpan().SequenceEqual(module.chunk))
                continue;
            var md5 = Md5(module.chunk);
            yield return new RawFile(module.path, module.key, RuntimeUtility.ConvertToHash(module.name + "|" + md5, true), md5, module.chunk);
        }
    }

    private static void WriteServerDynamic(Release release, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var bundle in release.bundles.Where(bundle => release.dynamicBundles.Contains(bundle.name)))
            File.Copy(Path.Combine(release.bundleFolder, bundle.fileName), Path.Combine(folder, bundle.fileName), overwrite: true);
    }

    /// <summary>The build number of the (overlaid) sources, else "1".</summary>
    private static string BuildNumber(string sources)
    {
        var path = Path.Combine(sources, BuildNumberFile);
        return File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } number ? number : "1";
    }

    /// <summary>The built parts of the source (assets, scripts, packing rules) copied into <paramref name="target"/>, then the overlay's over them.</summary>
    private static string Overlaid(string source, string overlay, string target)
    {
        if (!Directory.Exists(overlay))
            throw new InvalidDataException($"{overlay}: no overlay folder");
        foreach (var tree in new[] { source, overlay })
        {
            foreach (var folder in new[] { AssetRoot, ScriptRoot }.Where(folder => Directory.Exists(Path.Combine(tree, folder))))
            {
                foreach (var (file, logicalPath) in Files(tree, folder))
                    CopyInto(file, Path.Combine(target, logicalPath));
            }

            foreach (var file in new[] { PackFile, BuildNumberFile }.Select(name => Path.Combine(tree, name)).Where(File.Exists))
                CopyInto(file, Path.Combine(target, Path.GetRelativePath(tree, file)));
        }

        return target;
    }

    private static void CopyInto(string file, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, overwrite: true);
    }

    [GeneratedRegex(@"^app_([^=]+)=", RegexOptions.CultureInvariant)]
    private static partial Regex AppVersionPattern();
}
