using System.Buffers.Binary;

namespace Lunet.Modules.Pb;

/// <summary>
/// The protobuf wire writer behind "pb.encode": varints, fixed words and length-delimited runs into one growable
/// array that is kept across calls. Lengths of nested parts are not known up front: a one-byte placeholder is
/// written and widened in place afterwards.
/// </summary>
internal sealed class PbWriter
{
    private const int InitialSize = 4096;
    private const int KeptSize = 1 << 20;
    private const int MaxSize = 1 << 30;

    private byte[] buffer = new byte[InitialSize];
    private int position;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, position);

    /// <summary>Starts a new message; a buffer a very large message left behind is dropped.</summary>
    public void Reset()
    {
        if (buffer.Length > KeptSize)
            buffer = new byte[InitialSize];
        position = 0;
    }

    public void WriteTag(uint tag) => WriteVarint32(tag);

    /// <summary>A tag encoded beforehand: its varint bytes packed little end first, and their count.</summary>
    public void WriteEncodedTag(ulong bytes, int length)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(position), bytes);
        position += length;
    }

    public void WriteVarint32(uint value) => WriteVarint64(value);

    public void WriteVarint64(ulong value)
    {
        Ensure(10);
        var b = buffer;
        var p = position;
        while (value >= 0x80)
        {
            b[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        b[p++] = (byte)value;
        position = p;
    }

    /// <summary>An int32 (or enum) value: negative numbers take ten bytes, sign-extended, as the wire format has it.</summary>
    public void WriteInt32(int value)
    {
        if (value >= 0)
            WriteVarint32((uint)value);
        else
            WriteVarint64((ulong)(long)value);
    }

    public void WriteSInt32(int value) => WriteVarint32((uint)((value << 1) ^ (value >> 31)));

    public void WriteSInt64(long value) => WriteVarint64((ulong)((value << 1) ^ (value >> 63)));

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(position), value);
        position += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(position), value);
        position += 8;
    }

    public void WriteDouble(double value) => WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(value));

    public void WriteFloat(float value) => WriteFixed32(BitConverter.SingleToUInt32Bits(value));

    public void WriteBool(bool value)
    {
        Ensure(1);
        buffer[position++] = value ? (byte)1 : (byte)0;
    }

    /// <summary>A length-delimited run: its length, then the bytes copied straight from where they are.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarint32((uint)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(position));
        position += bytes.Length;
    }

    /// <summary>Reserves the one-byte length placeholder of a nested part; give the result to <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        Ensure(1);
        var start = position;
        buffer[position++] = 0;
        return start;
    }

    public void EndLength(int start)
    {
        var length = position - start - 1;
        var size = VarintSize((uint)length);
        if (size > 1)
        {
            Ensure(size - 1);
            buffer.AsSpan(start + 1, length).CopyTo(buffer.AsSpan(start + size));
            position += size - 1;
        }
        var value = (uint)length;
        var at = start;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at] = (byte)value;
    }

    private static int VarintSize(uint value) => value < 1u << 7 ? 1 : value < 1u << 14 ? 2 : value < 1u << 21 ? 3 : value < 1u << 28 ? 4 : 5;

    private void Ensure(int count)
    {
        if ((uint)(position + count) > (uint)buffer.Length)
            Grow(count);
    }

    private void Grow(int count)
    {
        var needed = (long)position + count;
        if (needed > MaxSize)
            throw new ScriptError("encoded message too large");
        var size = (long)buffer.Length * 2;
        while (size < needed)
            size *= 2;
        Array.Resize(ref buffer, (int)Math.Min(size, MaxSize));
    }
}
