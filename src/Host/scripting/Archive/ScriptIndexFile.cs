namespace MavScript;

/// <summary>
/// The script index "s.bytes": a signed count, then per script its module-name hash and its
/// <see cref="ScriptFileInfo"/>, all little-endian and without padding. The reader keeps the later entry of a
/// repeated hash and ignores bytes after the last entry.
/// </summary>
public static class ScriptIndexFile
{
    public const int EntrySize = 12;

    /// <summary>Decodes an index; a negative count or an index that ends early fails with an error and no partial result.</summary>
    public static Dictionary<uint, ScriptFileInfo> Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var count = ArchiveCount.Read(reader, "script index");
        var entries = new Dictionary<uint, ScriptFileInfo>(InitialCapacity(stream, count));
        var read = 0;
        try
        {
            for (; read < count; read++)
            {
                var key = reader.ReadUInt32();
                entries[key] = new ScriptFileInfo(reader);
            }
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException($"script index is truncated: it ends after {read} of {count} entries", e);
        }
        return entries;
    }

    public static Dictionary<uint, ScriptFileInfo> Read(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return Read(stream);
    }

    /// <summary>Decodes the index file at <paramref name="path"/>; the file is closed whether or not decoding succeeds.</summary>
    public static Dictionary<uint, ScriptFileInfo> Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(stream);
    }

    public static void Write(Stream stream, IReadOnlyCollection<KeyValuePair<uint, ScriptFileInfo>> entries)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write(entries.Count);
        foreach (var (key, info) in entries)
        {
            writer.Write(key);
            info.Write(writer);
        }
    }

    public static byte[] Serialize(IReadOnlyCollection<KeyValuePair<uint, ScriptFileInfo>> entries)
    {
        using var stream = new MemoryStream(4 + EntrySize * entries.Count);
        Write(stream, entries);
        return stream.ToArray();
    }

    /// <summary>Room for the count, but no more than a seekable stream can hold, so a corrupt count cannot reserve gigabytes.</summary>
    private static int InitialCapacity(Stream stream, int count) =>
        stream.CanSeek ? (int)Math.Min(count, Math.Max(0, stream.Length - stream.Position) / EntrySize) : Math.Min(count, 4096);
}
