using System.Text;
using MavScript;

/// <summary>
/// The resource manifest of one resource version: its in-pack bundles, its on-demand bundles, its raw files and its
/// dependency file's MD5 and size. Little-endian, strings as a 7-bit length then UTF-8, no header or trailer.
/// </summary>
public class HotManifest
{
    private const int InpackEntryMinSize = 4 + 8 + 1 + 4;
    private const int DynamicEntrySize = 4;
    private const int RawEntryMinSize = InpackEntryMinSize + 4;

    /// <summary>The resource version described; "0" for an empty manifest.</summary>
    public string version = "0";

    /// <summary>Bundles of the version's content by number; each key equals its entry's hash.</summary>
    public readonly Dictionary<uint, BundleFileInfo> inpackBundles = new();

    /// <summary>Numbers of the bundles downloaded on demand, which the start-up update leaves alone.</summary>
    public readonly HashSet<uint> dynamicBundles = new();

    public readonly Dictionary<uint, RawFileInfo> rawFiles = new();

    public readonly BundleDepFileInfo bundleDepFileInfo = new();

    public HotManifest()
    {
    }

    /// <summary>The manifest in the file; an empty one when there is no file.</summary>
    public HotManifest(string filePath, bool storeMd5)
    {
        Read(filePath, storeMd5);
    }

    public HotManifest(byte[] bytes, bool storeMd5)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        Read(reader, storeMd5);
    }

    public HotManifest(BinaryReader reader, bool storeMd5)
    {
        Read(reader, storeMd5);
    }

    /// <summary>Reads the file when it exists and answers true; otherwise empties the manifest and answers false.</summary>
    public bool Read(string filePath, bool storeMd5)
    {
        if (!File.Exists(filePath))
        {
            Reset();
            return false;
        }
        using var reader = new BinaryReader(new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read), Encoding.UTF8);
        Read(reader, storeMd5);
        return true;
    }

    /// <summary>
    /// Reads a whole manifest; without <paramref name="storeMd5"/> the entries keep no MD5 (the dependency file's is
    /// kept). Any failure, a repeated key included, is one error and leaves the manifest empty.
    /// </summary>
    public void Read(BinaryReader reader, bool storeMd5)
    {
        Reset();
        try
        {
            ReadFields(reader, storeMd5);
        }
        catch (Exception e)
        {
            Reset();
            throw new InvalidDataException(string.Format("资源清单反序列化失败, error: {0}", e.Message), e);
        }
    }

    public void Reset()
    {
        version = "0";
        inpackBundles.Clear();
        dynamicBundles.Clear();
        rawFiles.Clear();
        bundleDepFileInfo.md5 = "";
        bundleDepFileInfo.length = 0;
    }

    /// <summary>Replaces the file with this manifest through a temporary file beside it, so a crash never leaves half a manifest.</summary>
    public void Write(string filePath) =>
        BuildHelp.ReplaceFile(filePath, stream =>
        {
            using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
            Write(writer);
        });

    public void Write(BinaryWriter writer)
    {
        writer.Write(version);
        WriteTable(writer, inpackBundles);
        writer.Write(dynamicBundles.Count);
        foreach (var number in dynamicBundles)
            writer.Write(number);
        WriteTable(writer, rawFiles);
        writer.Write(bundleDepFileInfo.md5);
        writer.Write(bundleDepFileInfo.length);
    }

    private void ReadFields(BinaryReader reader, bool storeMd5)
    {
        version = reader.ReadString();
        ReadTable(reader, inpackBundles, "in-pack bundle", InpackEntryMinSize, () => new BundleFileInfo(reader, storeMd5));
        var dynamic = BinaryCounts.ReadCount(reader, "dynamic bundle");
        dynamicBundles.EnsureCapacity(BinaryCounts.Capacity(reader, dynamic, DynamicEntrySize));
        for (var i = 0; i < dynamic; i++)
            dynamicBundles.Add(reader.ReadUInt32());
        ReadTable(reader, rawFiles, "raw file", RawEntryMinSize, () => new RawFileInfo(reader, storeMd5));
        bundleDepFileInfo.md5 = reader.ReadString();
        bundleDepFileInfo.length = reader.ReadUInt32();
    }

    /// <summary>A count, then per entry its key and its record; a repeated key fails.</summary>
    private static void ReadTable<T>(BinaryReader reader, Dictionary<uint, T> table, string counted, int minEntrySize, Func<T> readEntry)
    {
        var count = BinaryCounts.ReadCount(reader, counted);
        table.EnsureCapacity(BinaryCounts.Capacity(reader, count, minEntrySize));
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadUInt32();
            table.Add(key, readEntry());
        }
    }

    private static void WriteTable<T>(BinaryWriter writer, Dictionary<uint, T> table)
        where T : HotFileInfo
    {
        writer.Write(table.Count);
        foreach (var (key, info) in table)
        {
            writer.Write(key);
            info.Write(writer);
        }
    }
}
