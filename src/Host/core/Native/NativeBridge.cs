using System.Buffers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace com.framework.core;

/// <summary>
/// The host's native functions (MD5 of files and buffers, the asset path hash, the file-existence test)
/// under their exported names, with wrappers that return host strings and booleans.
/// </summary>
public static class NativeBridge
{
    private const int Md5TextLength = 32;
    private const int Md5ResultLength = Md5TextLength + 1;
    private const int FileChunkSize = 10240;
    private const int StackEncodeLimit = 512;

    private static readonly PathHashCache HashCache = new();

    [ThreadStatic]
    private static byte[]? _md5Buffer;

    /// <summary>This thread's 40-byte buffer for MD5 results.</summary>
    private static byte[] md5Buffer => _md5Buffer ??= new byte[40];

    internal static PathHashCache PathHashes => HashCache;

    /// <summary>Writes into <paramref name="result"/> the MD5 text of the file's bytes from <paramref name="offset"/> to its end.</summary>
    public static void file_to_md5(string filePath, uint offset, byte[] result)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        CheckResultBuffer(result);
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        if (!TryDigestFileTail(filePath, offset, digest))
            MD5.HashData(ReadOnlySpan<byte>.Empty, digest);
        WriteMd5Text(digest, result);
    }

    /// <summary>Writes into <paramref name="result"/> the MD5 text of the first <paramref name="length"/> bytes of <paramref name="buffer"/>.</summary>
    public static void buffer_to_md5(byte[] buffer, uint length, byte[] result)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        CheckResultBuffer(result);
        if (length > (uint)buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(length), length, "Length is beyond the end of the buffer.");
        WriteMd5(buffer.AsSpan(0, (int)length), result);
    }

    /// <summary>The path hash of the path's UTF-8 bytes with A to Z folded to lower case; remembered per folded byte string.</summary>
    public static uint lower_path_to_hash(string path) => HashUtf8(HashCache, path, foldCase: true);

    /// <summary>The path hash of the path's UTF-8 bytes unchanged; remembered per byte string.</summary>
    public static uint normal_path_to_hash(string path) => HashUtf8(HashCache, path, foldCase: false);

    /// <summary>Whether anything, a file or a directory, exists at the path.</summary>
    public static bool is_file_exists(string path) => !string.IsNullOrEmpty(path) && Path.Exists(path);

    /// <summary>The MD5 text of a file from <paramref name="offset"/> to its end; "" when no file exists there.</summary>
    public static string FileToMd5(string filePath, uint offset = 0)
    {
        if (!File.Exists(filePath))
            return "";
        byte[] result = md5Buffer;
        file_to_md5(filePath, offset, result);
        return Encoding.UTF8.GetString(result, 0, Md5TextLength);
    }

    /// <summary>
    /// The MD5 text of the bytes of <paramref name="data"/> from <paramref name="offset"/> up to <paramref name="length"/>
    /// (exclusive); "" when there is no array. A negative length, a length past the array or an offset past the length
    /// is an out-of-range error. The caller's array is left as it is.
    /// </summary>
    public static string BufferToMd5(byte[]? data, uint offset, int length)
    {
        if (data is null)
            return "";
        if (length < 0 || length > data.Length)
            throw new ArgumentOutOfRangeException(nameof(length), length, "Length is outside the array.");
        if (offset > (uint)length)
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "Offset is past the length.");
        ReadOnlySpan<byte> slice = data.AsSpan((int)offset, length - (int)offset);
        byte[] result = md5Buffer;
        WriteMd5(slice, result);
        return Encoding.UTF8.GetString(result, 0, Md5TextLength);
    }

    public static uint LowerPathToHash(string path) => lower_path_to_hash(path);

    public static uint NormalPathToHash(string path) => normal_path_to_hash(path);

    public static bool IsFileExists(string path) => is_file_exists(path);

    /// <summary>The hash of the path's UTF-8 bytes (folded when asked), answered from and recorded in <paramref name="cache"/>.</summary>
    [SkipLocalsInit]
    internal static uint HashUtf8(PathHashCache cache, string path, bool foldCase)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length <= StackEncodeLimit)
        {
            Span<byte> ascii = stackalloc byte[StackEncodeLimit];
            ascii = ascii[..path.Length];
            if (TryEncodeAscii(path, ascii, foldCase, out uint hash))
                return cache.GetOrAdd(ascii, hash);
        }
        return HashEncoded(cache, path, foldCase);
    }

    /// <summary>An ASCII path's bytes, folded when asked, and their path hash, in one pass; false at the first other character.</summary>
    private static bool TryEncodeAscii(ReadOnlySpan<char> path, Span<byte> bytes, bool foldCase, out uint hash)
    {
        uint h = PathHash.Seed;
        uint caseBit = foldCase ? 0x20u : 0u;
        bytes = bytes[..path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            uint unit = path[i];
            if (unit >= 0x80)
            {
                hash = 0;
                return false;
            }
            unit |= unit - 'A' < 26u ? caseBit : 0u;
            bytes[i] = (byte)unit;
            h = PathHash.Step(h, unit);
        }
        hash = h;
        return true;
    }

    /// <summary>The general path: any text, encoded as UTF-8, folded byte by byte.</summary>
    [SkipLocalsInit]
    private static uint HashEncoded(PathHashCache cache, string path, bool foldCase)
    {
        int maxBytes = Encoding.UTF8.GetMaxByteCount(path.Length);
        byte[]? rented = null;
        Span<byte> bytes = maxBytes <= StackEncodeLimit
            ? stackalloc byte[StackEncodeLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            bytes = bytes[..Encoding.UTF8.GetBytes(path, bytes)];
            if (foldCase)
                PathHash.FoldAsciiUpper(bytes);
            return cache.GetOrAdd(bytes, PathHash.Compute(bytes));
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Digests the file from min(offset, size) to its end in fixed chunks; false when it cannot be read.</summary>
    private static bool TryDigestFileTail(string filePath, uint offset, Span<byte> digest)
    {
        try
        {
            using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            file.Seek(Math.Min(offset, file.Length), SeekOrigin.Begin);
            Span<byte> chunk = stackalloc byte[FileChunkSize];
            int read;
            while ((read = file.Read(chunk)) > 0)
                md5.AppendData(chunk[..read]);
            md5.GetHashAndReset(digest);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteMd5(ReadOnlySpan<byte> bytes, byte[] result)
    {
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(bytes, digest);
        WriteMd5Text(digest, result);
    }

    private static void WriteMd5Text(ReadOnlySpan<byte> digest, byte[] result)
    {
        Convert.TryToHexStringLower(digest, result, out _);
        result[Md5TextLength] = 0;
    }

    private static void CheckResultBuffer(byte[] result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Length < Md5ResultLength)
            throw new ArgumentException($"The result buffer needs at least {Md5ResultLength} bytes.", nameof(result));
    }
}
