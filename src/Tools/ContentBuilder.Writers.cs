using System.Globalization;
using System.Text.Json.Nodes;
using MavScript;

namespace Tools;

/// <summary>
/// The host files around the content, written from their entries: the builds write them so, and so do the tests that
/// describe a release by hand.
/// </summary>
public static partial class ContentBuilder
{
    /// <summary>
    /// A manifest of <paramref name="files"/> (bundles shipped or brought by the update, raw files) and the on-demand
    /// bundles, in the order given; the dependency file's digest and size when <paramref name="dependencies"/> is given.
    /// </summary>
    public static HotManifest Manifest(string resVersion, IEnumerable<HotFileInfo> files, IEnumerable<uint> dynamicBundles, byte[]? dependencies)
    {
        var manifest = new HotManifest { version = resVersion };
        foreach (var file in files)
        {
            switch (file)
            {
                case RawFileInfo raw:
                    manifest.rawFiles.Add(raw.Hash, raw);
                    break;
                case BundleFileInfo bundle:
                    manifest.inpackBundles.Add(bundle.Hash, bundle);
                    break;
                default:
                    throw new ArgumentException($"{file.FileName} is neither a bundle nor a raw file", nameof(files));
            }
        }

        foreach (var number in dynamicBundles)
            manifest.dynamicBundles.Add(number);
        if (dependencies is not null)
        {
            manifest.bundleDepFileInfo.md5 = Md5(dependencies);
            manifest.bundleDepFileInfo.length = (uint)dependencies.Length;
        }

        return manifest;
    }

    /// <summary>The dependency file and the manifest of a version into the resource folder <paramref name="res"/>; the manifest written.</summary>
    public static HotManifest WriteTables(string res, string resVersion, IEnumerable<HotFileInfo> files, IEnumerable<uint> dynamicBundles, byte[] dependencies)
    {
        Directory.CreateDirectory(res);
        BuildHelp.ReplaceFile(Path.Combine(res, BuildHelp.GetDepsFileName(resVersion)), dependencies);
        var manifest = Manifest(resVersion, files, dynamicBundles, dependencies);
        manifest.Write(Path.Combine(res, BuildHelp.GetManifestFileName(resVersion)));
        return manifest;
    }

    /// <summary>"first_resouce/version.bytes" below <paramref name="root"/> (a package or a data folder).</summary>
    public static void WriteResVersion(string root, string resVersion) => WriteText(Path.Combine(root, MavSetting.versionFile), resVersion);

    /// <summary>"first_resouce/ConLua/VERSION.txt" below <paramref name="root"/>: "app_{A}=0|{C}".</summary>
    public static void WriteConfigVersion(string root, string appVersion, string configVersion) =>
        WriteText(Path.Combine(root, MavSetting.ConfigVersionFileLocalPath), $"app_{appVersion}=0|{configVersion}");

    /// <summary>The configuration file list of files by number, each with the digest and size of the bytes it is served and installed as.</summary>
    public static byte[] ConfigList(IEnumerable<(uint Number, byte[] Bytes)> files) =>
        ConfigFileListFile.Serialize(files.Select(file => new ConfigFileInfo(Md5(file.Bytes), file.Bytes.Length) { fileHash = file.Number }).ToList());

    /// <summary>A configuration version's folder: its files by number and its list.</summary>
    public static void WriteConfigFolder(string folder, IReadOnlyCollection<(uint Number, byte[] Bytes)> files)
    {
        Directory.CreateDirectory(folder);
        foreach (var (number, bytes) in files)
            BuildHelp.ReplaceFile(Path.Combine(folder, number.ToString(CultureInfo.InvariantCulture)), bytes);
        BuildHelp.ReplaceFile(Path.Combine(folder, ConfigFileListFile.FileName), ConfigList(files));
    }

    /// <summary>The client parameters that the content server answers with.</summary>
    public static void WriteClientParam(string serverDir, JsonObject parameters)
    {
        Directory.CreateDirectory(serverDir);
        BuildHelp.WriteToFile(Path.Combine(serverDir, DevContentServer.ClientParamFile), parameters.ToJsonString());
    }
}
