namespace Vey.IO;

/// <summary>
/// Reads script chunks into the one shared buffer <see cref="_ms"/>. Every call refills it from the start, so a
/// result is valid only until the next call; callers get the array and the count of valid bytes. Failures are
/// logged as errors whatever the log switches say: a script that cannot be read must always leave a trace.
/// </summary>
public static class CustomFileReader
{
    private const int InitialCapacity = 262144;
    private const int WholeSourceMinimumForMark = 4;
    private const int BlockMinimumForMark = 3;

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    public static readonly ReusableBufferStream _ms = new(InitialCapacity);

    /// <summary>The whole file, without a leading UTF-8 mark when the file has at least 4 bytes.</summary>
    public static bool ReadBytes(string filePath, out byte[]? buffer, out int bufferLength)
    {
        try
        {
            using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            ReadWhole(file);
            return Result(out buffer, out bufferLength);
        }
        catch (Exception)
        {
            Engine.Debug.LogError("[FileLoader.ReadBytes] Read file failed, file path = " + filePath);
            return Failure(out buffer, out bufferLength);
        }
    }

    /// <summary>The whole of a seekable stream from its start, without a leading UTF-8 mark when it has at least 4 bytes; the stream is closed.</summary>
    public static bool ReadBytes(Stream? stream, out byte[]? buffer, out int bufferLength)
    {
        if (stream is null)
            return Failure(out buffer, out bufferLength);
        try
        {
            ReadWhole(stream);
            return Result(out buffer, out bufferLength);
        }
        catch (Exception e)
        {
            Engine.Debug.LogError(string.Format("[FileLoader.ReadBytes] Read stream exception : {0}", e));
            return Failure(out buffer, out bufferLength);
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>Exactly <paramref name="length"/> bytes from <paramref name="offset"/>, mark and all; the stream stays open.</summary>
    public static bool ReadBytes(Stream? stream, long offset, int length, out byte[]? buffer)
    {
        buffer = null;
        if (stream is null)
            return false;
        try
        {
            _ms.Reset();
            _ms.WriteFast(stream, offset, length);
            buffer = _ms.buffer;
            return true;
        }
        catch (Exception e)
        {
            Engine.Debug.LogError(string.Format("[FileLoader.ReadBytes] Read stream exception : {0}", e));
            return false;
        }
    }

    /// <summary>A block of bytes the engine owns, without a leading UTF-8 mark when it has more than 2 bytes.</summary>
    public static bool ReadBytes(ReadOnlySpan<byte> src, out byte[]? buffer, out int bufferLength)
    {
        try
        {
            _ms.Reset();
            var skip = MarkLength(src, src.Length, BlockMinimumForMark);
            _ms.Write(src, skip, src.Length - skip);
            return Result(out buffer, out bufferLength);
        }
        catch (Exception e)
        {
            Engine.Debug.LogError(string.Format("[FileLoader.ReadBytes] Read NativeBlock exception : {0}", e));
            return Failure(out buffer, out bufferLength);
        }
    }

    /// <summary>
    /// How many leading bytes to drop: 3 when <paramref name="head"/> starts with the UTF-8 mark and the whole
    /// source of <paramref name="totalLength"/> bytes has at least <paramref name="minimumLength"/>, else 0.
    /// </summary>
    public static int MarkLength(ReadOnlySpan<byte> head, long totalLength, int minimumLength) =>
        totalLength >= minimumLength && head.StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;

    private static void ReadWhole(Stream stream)
    {
        _ms.Reset();
        var length = stream.Length;
        var skip = 0;
        if (stream.CanSeek && length >= WholeSourceMinimumForMark)
        {
            Span<byte> head = stackalloc byte[3];
            stream.Position = 0;
            stream.ReadExactly(head);
            skip = MarkLength(head, length, WholeSourceMinimumForMark);
        }
        _ms.WriteFast(stream, skip, checked((int)(length - skip)));
    }

    private static bool Result(out byte[]? buffer, out int bufferLength)
    {
        buffer = _ms.buffer;
        bufferLength = (int)_ms.Length;
        return true;
    }

    private static bool Failure(out byte[]? buffer, out int bufferLength)
    {
        buffer = null;
        bufferLength = 0;
        return false;
    }
}
