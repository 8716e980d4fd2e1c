using System.Globalization;
using System.Security.Cryptography;
using MavScript;
using Tools;

namespace Host.Tests.assets;

/// <summary>Configuration trees: a configuration version's folder on the content server, and the installed configuration of a device.</summary>
partial class ContentFixture
{
    /// <summary>One configuration file by number, with the bytes it is served and installed as.</summary>
    public sealed record ConfigFile(uint Number, byte[] Bytes)
    {
        public string FileName => Number.ToString(CultureInfo.InvariantCulture);

        public ConfigFileInfo Info => new(Convert.ToHexStringLower(MD5.HashData(Bytes)), Bytes.Length) { fileHash = Number };
    }

    public static List<ConfigFile> ConfigFiles(uint first, int count, byte seed = 1) =>
        Enumerable.Range(0, count).Select(i => new ConfigFile(first + (uint)i, [seed, (byte)i, 7, 7, (byte)(i * 3)])).ToList();

    public static string ConfigFolder(string tree, string semanticVersion, string configVersion) =>
        Path.Combine(tree, "vey", "config", semanticVersion, configVersion);

    /// <summary>The server's folder of a configuration version: its list and its files by number.</summary>
    public static void WriteConfigTree(string tree, string semanticVersion, string configVersion, IEnumerable<ConfigFile> files) =>
        ContentBuilder.WriteConfigFolder(ConfigFolder(tree, semanticVersion, configVersion), Numbered(files));

    /// <summary>A device at configuration version <paramref name="configVersion"/>: its files, its list and its version file.</summary>
    public static void WriteInstalledConfig(string appVersion, string configVersion, IEnumerable<ConfigFile> files)
    {
        var list = files.ToList();
        foreach (var file in list)
            File.WriteAllBytes(InstalledConfig(file.Number), file.Bytes);
        File.WriteAllBytes(InstalledConfigList, ConfigList(list));
        ContentBuilder.WriteConfigVersion(MavConstDefine.persistentDataPath, appVersion, configVersion);
        GameLauncher.ConfigVersion = "";
    }

    public static string InstalledConfig(uint number) =>
        Path.Combine(MavConstDefine.persistentConluaFolder, number.ToString(CultureInfo.InvariantCulture));

    public static string InstalledConfigList => Path.Combine(MavConstDefine.persistentResFolder, ConfigFileListFile.FileName);

    public static string InstalledConfigVersion => Persistent(MavSetting.ConfigVersionFileLocalPath);

    public static byte[] ConfigList(IEnumerable<ConfigFile> files) => ContentBuilder.ConfigList(Numbered(files));

    private static List<(uint Number, byte[] Bytes)> Numbered(IEnumerable<ConfigFile> files) => files.Select(file => (file.Number, file.Bytes)).ToList();
}
