using Google.Protobuf;

namespace Lunet.Modules.Pb;

/// <summary>The growing byte run behind a "pb.buffer" object, written through CodedOutputStream.</summary>
internal sealed class PbBuffer
{
    private const int WriterBufferSize = 256;

    private readonly MemoryStream stream = new();

    public int Length => (int)stream.Length;

    public ReadOnlySpan<byte> Bytes => stream.GetBuffer().AsSpan(0, Length);

    public void Reset() => stream.SetLength(0);

    public void Append(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    /// <summary>A writer that appends to the buffer; flush it before the buffer is read or appended to directly.</summary>
    public CodedOutputStream Writer() => new(stream, WriterBufferSize, leaveOpen: true);

    /// <summary>Drops everything from <paramref name="length"/> on, keeping what was there before.</summary>
    public void Truncate(int length) => stream.SetLength(length);

    /// <summary>The bytes from <paramref name="start"/> on, copied out (the buffer's array may move as it grows).</summary>
    public byte[] CopyFrom(int start) => Bytes[start..].ToArray();
}
