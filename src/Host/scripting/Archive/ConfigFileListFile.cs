namespace MavScript;

/// <summary>
/// The config file list "config_filelist.bytes": a signed count, then per config script its number and its
/// <see cref="ConfigFileInfo"/> record. The reader keeps the later entry of a repeated number.
/// </summary>
public static class ConfigFileListFile
{
    public const string FileName = "config_filelist.bytes";

    /// <summary>
    /// Decodes a list, with no partial result on bad input: a list that ends early fails with
    /// <see cref="EndOfStreamException"/>, a negative count or a malformed record with <see cref="InvalidDataException"/>.
    /// </summary>
    public static Dictionary<uint, ConfigFileInfo> Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var count = ArchiveCount.Read(reader, "config file list");
        var entries = new Dictionary<uint, ConfigFileInfo>();
        var read = 0;
        try
        {
            for (; read < count; read++)
            {
                var key = reader.ReadUInt32();
                var info = new ConfigFileInfo(reader) { fileHash = key };
                entries[key] = info;
            }
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException($"config file list is truncated: it ends after {read} of {count} entries", e);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            // A digest's length prefix that is no valid 7-bit number, or one that decodes to a negative length.
            throw new InvalidDataException($"config file list entry {read + 1} of {count} is malformed: {e.Message}", e);
        }
        return entries;
    }

    public static Dictionary<uint, ConfigFileInfo> Read(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return Read(stream);
    }

    public static byte[] Serialize(IReadOnlyCollection<ConfigFileInfo> entries)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(entries.Count);
            foreach (var info in entries)
            {
                writer.Write(info.fileHash);
                info.Write(writer);
            }
        }
        return stream.ToArray();
    }
}
