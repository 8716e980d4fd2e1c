namespace MavScript;

/// <summary>
/// The config file list "config_filelist.bytes": a signed count, then per config script its number and its
/// <see cref="ConfigFileInfo"/> record. The reader keeps the later entry of a repeated number.
/// </summary>
public static class ConfigFileListFile
{
    public const string FileName = "config_filelist.bytes";

    /// <summary>Decodes a list; a negative count or a list that ends early fails with an error and no partial result.</summary>
    public static Dictionary<uint, ConfigFileInfo> Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"config file list has a negative count: {count}");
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
