using System.Numerics;

namespace Vey.IO;

/// <summary>
/// A write-mostly stream over one byte array that is reused from call to call: it grows to the next power of two
/// when an append does not fit and never shrinks, so steady reads allocate nothing.
/// </summary>
public class ReusableBufferStream : Stream
{
    private const int ReadChunkSize = 32768;

    private static readonly byte[] _readBuffer = new byte[ReadChunkSize];

    private byte[] _buffer;
    private long _length;

    public ReusableBufferStream(int capacity)
    {
        _buffer = new byte[BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, capacity))];
    }

    /// <summary>The current array; only its first <see cref="Length"/> bytes are valid, and only until the next append that grows it.</summary>
    public byte[] buffer => _buffer;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position { get; set; }

    /// <summary>Empties the stream for the next fill; the array is kept.</summary>
    public void Reset()
    {
        Position = 0;
        _length = 0;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

    public override void SetLength(long value) => _length = value;

    public override int Read(byte[] buffer, int offset, int count)
    {
        var available = (int)Math.Clamp(_length - Position, 0, count);
        if (available == 0)
            return 0;
        Array.Copy(_buffer, Position, buffer, offset, available);
        Position += available;
        return available;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (buffer is null || count <= 0)
            return;
        Write(buffer.AsSpan(offset, count));
    }

    public override void Write(ReadOnlySpan<byte> source)
    {
        if (source.IsEmpty)
            return;
        EnsureCapacity(source.Length);
        source.CopyTo(_buffer.AsSpan((int)Position));
        Advance(source.Length);
    }

    /// <summary>
    /// Appends <paramref name="count"/> bytes of a block from <paramref name="offset"/>. Calls with a byte array land
    /// here too (a derived type's own overload wins), so a null array, like an empty block, appends nothing.
    /// </summary>
    public void Write(ReadOnlySpan<byte> src, int offset, int count)
    {
        if (src.IsEmpty || count <= 0)
            return;
        Write(src.Slice(offset, count));
    }

    /// <summary>Appends <paramref name="length"/> bytes of <paramref name="stream"/> from <paramref name="start"/>.</summary>
    public void Write(Stream stream, long start, int length) => WriteFast(stream, start, length);

    /// <summary>
    /// Appends exactly <paramref name="length"/> bytes of <paramref name="stream"/> from <paramref name="start"/>; a
    /// source that ends sooner raises <see cref="EndOfStreamException"/> and appends nothing.
    /// </summary>
    public void WriteFast(Stream stream, long start, int length)
    {
        if (stream is null || length <= 0)
            return;
        stream.Position = start;
        EnsureCapacity(length);
        stream.ReadExactly(_buffer, (int)Position, length);
        Advance(length);
    }

    /// <summary>Appends the whole of <paramref name="stream"/>: in one go when it knows its length, else chunk by chunk to its end.</summary>
    public void Write(Stream stream)
    {
        if (stream is null)
            return;
        if (stream.CanSeek)
        {
            WriteFast(stream, 0, checked((int)stream.Length));
            return;
        }
        int read;
        while ((read = stream.Read(_readBuffer, 0, _readBuffer.Length)) > 0)
            Write(_readBuffer, 0, read);
    }

    /// <summary>Makes room for <paramref name="count"/> more bytes at <see cref="Position"/>, keeping the valid bytes.</summary>
    public void EnsureCapacity(int count)
    {
        var needed = checked(Position + count);
        if (_buffer.Length >= needed)
            return;
        var grown = new byte[BitOperations.RoundUpToPowerOf2(checked((uint)needed))];
        Array.Copy(_buffer, grown, Math.Min(_length, _buffer.Length));
        _buffer = grown;
    }

    private void Advance(int count)
    {
        _length += count;
        Position += count;
    }
}
