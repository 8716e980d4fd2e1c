using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads our bundle format: a 16-byte header ("EBND", version, flags, table length, table CRC-32), the table of
/// dependency names and entries, then the payloads. The file stays open (read-only, shared) for random access until
/// disposed; payloads may be read from any thread.
/// </summary>
public sealed class AssetBundleFile : IDisposable
{
    public const int HeaderSize = 16;
    public const ushort FormatVersion = 1;

    // Deflate cannot expand data by more than about 1032 to 1; a larger claimed raw length is corrupt.
    private const long MaxDeflateRatio = 1032;

    private readonly SafeFileHandle handle;
    private readonly long payloadStart;

    private AssetBundleFile(string path, SafeFileHandle handle, long payloadStart, List<string> dependencies, List<AssetBundleEntry> entries)
    {
        this.path = path;
        this.handle = handle;
        this.payloadStart = payloadStart;
        this.dependencies = dependencies;
        this.entries = entries;
    }

    public static ReadOnlySpan<byte> Magic => "EBND"u8;

    public string path { get; }

    public IReadOnlyList<string> dependencies { get; }

    public IReadOnlyList<AssetBundleEntry> entries { get; }

    /// <summary>Opens and checks a bundle file; null with the reason when it is missing, truncated or corrupt.</summary>
    public static AssetBundleFile? Open(string path, out string error)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bundle = ReadLayout(path, handle);
            error = "";
            return bundle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            handle?.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>The raw bytes of an entry (inflated), or null with the reason when they cannot be read or fail their CRC.</summary>
    public byte[]? ReadPayload(AssetBundleEntry entry, out string error)
    {
        try
        {
            var raw = entry.compression == PayloadCompression.Stored ? ReadStored(entry) : ReadDeflated(entry);
            var crc = Crc32.HashToUInt32(raw);
            if (crc != entry.crc)
            {
                error = $"payload of {entry.name} ({entry.typeName}) fails its CRC: {crc:x8} instead of {entry.crc:x8}";
                return null;
            }

            error = "";
            return raw;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
        {
            error = $"payload of {entry.name} ({entry.typeName}) cannot be read: {e.Message}";
            return null;
        }
    }

    public void Dispose() => handle.Dispose();

    private static AssetBundleFile ReadLayout(string path, SafeFileHandle handle)
    {
        var fileLength = RandomAccess.GetLength(handle);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (fileLength < HeaderSize || RandomAccess.Read(handle, header, 0) < HeaderSize)
            throw new InvalidDataException($"the file is {fileLength} bytes, shorter than a bundle header");
        if (!header[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a bundle (wrong magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != FormatVersion)
            throw new InvalidDataException($"unsupported bundle version {version}");
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        var tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        if (tableLength > fileLength - HeaderSize)
            throw new InvalidDataException($"table length {tableLength} exceeds the file's {fileLength - HeaderSize} bytes after the header");

        var table = new byte[tableLength];
        ReadExactly(handle, table, HeaderSize);
        if (Crc32.HashToUInt32(table) != tableCrc)
            throw new InvalidDataException("table CRC mismatch");
        var reader = new BundleTableReader(table);
        var dependencies = reader.ReadDependencies();
        var entries = reader.ReadEntries();
        var payloadStart = HeaderSize + (long)tableLength;
        var payloadLength = fileLength - payloadStart;
        foreach (var entry in entries)
            CheckEntry(entry, payloadLength);
        return new AssetBundleFile(path, handle, payloadStart, dependencies, entries);
    }

    private static void CheckEntry(AssetBundleEntry entry, long payloadLength)
    {
        if (entry.offset > (ulong)payloadLength || entry.storedLength > (ulong)payloadLength - entry.offset)
            throw new InvalidDataException($"payload of {entry.name} ({entry.storedLength} bytes at {entry.offset}) lies beyond the file");
        var rawFits = entry.compression == PayloadCompression.Stored
            ? entry.rawLength == entry.storedLength
            : entry.rawLength <= entry.storedLength * MaxDeflateRatio;
        if (!rawFits)
            throw new InvalidDataException($"payload of {entry.name} claims {entry.rawLength} raw bytes from {entry.storedLength} stored");
    }

    private byte[] ReadStored(AssetBundleEntry entry)
    {
        var raw = GC.AllocateUninitializedArray<byte>((int)entry.rawLength);
        ReadExactly(handle, raw, payloadStart + (long)entry.offset);
        return raw;
    }

    private byte[] ReadDeflated(AssetBundleEntry entry)
    {
        var stored = ArrayPool<byte>.Shared.Rent((int)entry.storedLength);
        try
        {
            ReadExactly(handle, stored.AsSpan(0, (int)entry.storedLength), payloadStart + (long)entry.offset);
            var raw = GC.AllocateUninitializedArray<byte>((int)entry.rawLength);
            using var inflater = new DeflateStream(new MemoryStream(stored, 0, (int)entry.storedLength), CompressionMode.Decompress);
            inflater.ReadExactly(raw);
            if (inflater.ReadByte() >= 0)
                throw new InvalidDataException("inflates to more than its raw length");
            return raw;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("inflates to less than its raw length");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(stored);
        }
    }

    private static void ReadExactly(SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        while (!buffer.IsEmpty)
        {
            var read = RandomAccess.Read(handle, buffer, offset);
            if (read == 0)
                throw new InvalidDataException("the file ends inside a payload");
            buffer = buffer[read..];
            offset += read;
        }
    }
}
