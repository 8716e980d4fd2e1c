using System.Globalization;
using System.Text;

/// <summary>
/// The package list "dresversion.txt" and the cache list "cache_dresversion.txt" of on-demand bundles: their readers
/// and writers side by side. Names become files in the download folder, so a line whose name is not a plain file name
/// is skipped with an error.
/// </summary>
public static class DynamicResourceLists
{
    public const string PackageListName = "dresversion.txt";
    public const string CacheListName = "cache_dresversion.txt";
    private const string NoFileText = "file no exists";
    private const int PackageFieldCount = 4;
    private const int CacheFieldCount = 5;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string CacheListPath => Path.Combine(DownLoadUtils.GetInternalDir(), CacheListName);

    /// <summary>Whether <paramref name="name"/> is a plain file name: letters, digits, ".", "_" and "-", not starting with ".".</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>The path of <paramref name="name"/> in the download folder; throws when it would lie outside it.</summary>
    public static string PathInDownloadFolder(string name)
    {
        var folder = Path.GetFullPath(DownLoadUtils.GetInternalDir());
        var path = Path.GetFullPath(Path.Combine(folder, name));
        var root = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        if (!IsPlainFileName(name) || !path.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException("the name " + name + " is not a file of the download folder", nameof(name));
        return path;
    }

    /// <summary>The package list's records in list order; a name that occurs twice keeps its first line.</summary>
    public static List<DynamicResourceInfo> ParsePackageList(string? text)
    {
        var records = new List<DynamicResourceInfo>();
        if (string.IsNullOrEmpty(text))
            return records;
        var lines = text.Contains('\r') ? text.Replace("\n", "").Split('\r') : text.Split('\n');
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var fields in Fields(lines, PackageListName, PackageFieldCount))
        {
            if (seen.Add(fields[0]))
                records.Add(Record(fields, false));
        }
        return records;
    }

    /// <summary>The cache list's records in list order; "file no exists" or no text is no cache.</summary>
    public static List<DynamicResourceInfo> ParseCacheList(string? text)
    {
        if (string.IsNullOrEmpty(text) || text == NoFileText)
            return [];
        var lines = text.Replace("\r", "").Split('\n');
        return Fields(lines, CacheListName, CacheFieldCount).Select(fields => Record(fields, fields[4] == "True")).ToList();
    }

    /// <summary>Both lists are written in the cache list's five-field form, one line-feed-ended line per record.</summary>
    public static string Format(IEnumerable<DynamicResourceInfo> records)
    {
        var text = new StringBuilder();
        foreach (var r in records)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", r.assetbundle ?? "", r.md5 ?? "", r.version ?? "",
                (int)r.dynamicUpdateType, r.isDownSuccess ? "True" : "False").Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes the list to a temporary file beside <paramref name="path"/> and renames it over the old one, so a failed
    /// write leaves the previous list whole.
    /// </summary>
    public static void Write(string path, IEnumerable<DynamicResourceInfo> records)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, Format(records), Utf8NoBom);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
            throw;
        }
    }

    public static string? ReadCacheListText() => File.Exists(CacheListPath) ? File.ReadAllText(CacheListPath) : null;

    private static IEnumerable<string[]> Fields(IEnumerable<string> lines, string listName, int fieldCount)
    {
        foreach (var line in lines.Where(l => l.Length > 0))
        {
            var fields = line.Split(',');
            if (fields.Length < fieldCount)
                Log.Error(listName + ": skipped a line with fewer than " + fieldCount + " fields: " + line);
            else if (!IsPlainFileName(fields[0]))
                Log.Error(listName + ": skipped a line whose name is not a plain file name: " + line);
            else
                yield return fields;
        }
    }

    private static DynamicResourceInfo Record(string[] fields, bool success)
    {
        var type = int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? (DynamicUpdateType)number : DynamicUpdateType.NONE;
        var record = new DynamicResourceInfo();
        record.UpdateInfo(fields[0], fields[1], fields[2], type, success);
        return record;
    }
}
