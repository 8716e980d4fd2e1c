using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using com.framework.core;

/// <summary>File digests, the local resource and configuration versions, the update files' names and the manifest comparison.</summary>
public static partial class BuildHelp
{
    private const int MaxResourceVersionLength = 32;

    private static readonly StringBuilder _sbCache = new();

    /// <summary>The MD5 of the whole file as 32 lower-case hex characters; "" when there is no file.</summary>
    public static string GetFileMD5(string filepath)
    {
        _sbCache.Clear();
        if (!File.Exists(filepath))
            return _sbCache.ToString();
        byte[] digest;
        using (var file = File.OpenRead(filepath))
            digest = MD5.HashData(file);
        foreach (var b in digest)
            _sbCache.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return _sbCache.ToString();
    }

    public static void WriteLocalResVersion(string data) =>
        WriteToFile(Path.Combine(MavConstDefine.persistentDataPath, MavSetting.versionFile), data);

    /// <summary>
    /// The local resource version: the persistent copy's text, else the package copy's, else "0". The version becomes
    /// part of file names, so a text that is not a plain dotted number is logged and read as "0".
    /// </summary>
    public static string ReadLocalResVersion()
    {
        var version = ReadMavFile(MavSetting.versionFile);
        if (string.IsNullOrEmpty(version))
            return "0";
        if (IsResourceVersion(version))
            return version;
        Log.Error("本地资源版本无效: " + version);
        return "0";
    }

    /// <summary>The configuration version: the second "|" field of "app_" + app version + "=0|" + version; "" with an error log when absent.</summary>
    public static string ParseCfgVersion(string? cfgVersion)
    {
        var fields = string.IsNullOrWhiteSpace(cfgVersion) ? [] : cfgVersion.Split('|');
        if (fields.Length >= 2)
            return fields[1];
        Log.Error("开始获取本地文件 失败 " + MavSetting.ConfigVersionFileLocalPath);
        return "";
    }

    /// <summary>The local configuration version: of the persistent copy of the version file, else of the package copy.</summary>
    public static string TryGetLocalConfigVersionFile()
    {
        Log.Info("开始获取本地文件 " + MavSetting.ConfigVersionFileLocalPath);
        return ParseCfgVersion(ReadMavFile(MavSetting.ConfigVersionFileLocalPath));
    }

    public static string TryGetPackageCfgVersion() => ParseCfgVersion(ReadStreamingAssetText(MavSetting.ConfigVersionFileLocalPath));

    /// <summary>
    /// Whether <paramref name="v1"/> is newer than <paramref name="v2"/>: more dotted parts win, else the first differing
    /// part decides. A part that is no 32-bit integer, the empty part included, counts as 0.
    /// </summary>
    public static bool CompareVersion(string? v1, string? v2)
    {
        v1 ??= "";
        v2 ??= "";
        if (v1 == v2)
            return false;
        var parts1 = v1.Split('.');
        var parts2 = v2.Split('.');
        if (parts1.Length != parts2.Length)
            return parts1.Length > parts2.Length;
        for (var i = 0; i < parts1.Length; i++)
        {
            var (a, b) = (VersionPart(parts1[i]), VersionPart(parts2[i]));
            if (a != b)
                return a > b;
        }
        return false;
    }

    public static string GetManifestFileName(string resVersion) => MavSetting.HotManifestName + resVersion + ".bytes";

    public static string GetDepsFileName(string resVersion) => string.Format(CultureInfo.InvariantCulture, MavSetting.bundleDepsFileName, resVersion);

    public static string GetRelativeManifestFilePath(string resVersion) => Path.Combine(MavSetting.resFolder, GetManifestFileName(resVersion));

    public static string GetRelativeDepFilePath(string resVersion) => Path.Combine(MavSetting.resFolder, GetDepsFileName(resVersion));

    /// <summary>
    /// The manifest of that resource version without MD5 values: the persistent copy, else the package copy; null when
    /// neither can be read. A damaged manifest raises its read failure.
    /// </summary>
    public static HotManifest? ReadAssetBundleList(string resVersion)
    {
        var relative = GetRelativeManifestFilePath(resVersion);
        var persistent = Path.Combine(MavConstDefine.persistentDataPath, relative);
        if (NativeBridge.is_file_exists(persistent))
            return new HotManifest(persistent, storeMd5: false);
        var bytes = ReadStreamingAssetBytes(relative);
        return bytes is null ? null : new HotManifest(bytes, storeMd5: false);
    }

    /// <summary>The in-pack bundles only the new table has, by key, and the file names of those only the old table has. Keys alone are compared.</summary>
    public static void ComparisonAbList(Dictionary<uint, BundleFileInfo> newList, Dictionary<uint, BundleFileInfo> oldList,
        out Dictionary<uint, BundleFileInfo> newly, out HashSet<string> expired)
    {
        newly = new Dictionary<uint, BundleFileInfo>();
        foreach (var (key, info) in newList)
        {
            if (!oldList.ContainsKey(key))
                newly.Add(key, info);
        }
        expired = ExpiredFileNames(oldList, newList);
    }

    /// <summary>The raw files only the new table has, by their hash (the name they are downloaded under), and the file names of those only the old table has.</summary>
    public static void ComparisonRawList(Dictionary<uint, RawFileInfo> newList, Dictionary<uint, RawFileInfo> oldList,
        out Dictionary<uint, RawFileInfo> doLoadRawList, out HashSet<string> deleteRawList)
    {
        doLoadRawList = new Dictionary<uint, RawFileInfo>();
        foreach (var (key, info) in newList)
        {
            if (!oldList.ContainsKey(key))
                doLoadRawList.Add(info.Hash, info);
        }
        deleteRawList = ExpiredFileNames(oldList, newList);
    }

    /// <summary>
    /// Whether a resource version text is safe to put into a file name or an address: decimal parts joined by single
    /// points, at most 32 characters. Every version that reaches a path, local or from a server, passes through here.
    /// </summary>
    internal static bool IsResourceVersion(string? version) =>
        version is { Length: > 0 and <= MaxResourceVersionLength } && ResourceVersionPattern().IsMatch(version);

    private static int VersionPart(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static HashSet<string> ExpiredFileNames<T>(Dictionary<uint, T> oldList, Dictionary<uint, T> newList)
        where T : HotFileInfo
    {
        var expired = new HashSet<string>();
        foreach (var (key, info) in oldList)
        {
            if (!newList.ContainsKey(key))
                expired.Add(info.FileName);
        }
        return expired;
    }

    [GeneratedRegex(@"^[0-9]+(\.[0-9]+)*\z", RegexOptions.CultureInvariant)]
    private static partial Regex ResourceVersionPattern();
}
