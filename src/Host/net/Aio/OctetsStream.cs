using System.Text;

namespace Aio;

/// <summary>
/// Big-endian marshalling over an <see cref="Octets"/>: writes append at the end of the data, reads consume it
/// from <see cref="Position"/>. Sizes and lengths use the compact size of one, two, four or five bytes.
/// </summary>
public class OctetsStream
{
    public OctetsStream()
        : this(new Octets())
    {
    }

    public OctetsStream(int size)
        : this(new Octets(size))
    {
    }

    public OctetsStream(Octets data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public Octets Data { get; private set; }

    public int Position { get; set; }

    /// <summary>Unread bytes.</summary>
    public int Remaining => Data.Count - Position;

    public bool Eos => Position == Data.Count;

    public static OctetsStream Wrap(Octets data) => new(data);

    /// <summary>Bytes the compact size of a value takes on the wire.</summary>
    public static int CompactSizeLength(int size)
    {
        var value = (uint)size;
        if (value < 0x80)
            return 1;
        if (value < 0x4000)
            return 2;
        return value < 0x20000000 ? 4 : 5;
    }

    public OctetsStream WrapOctets(Octets data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Position = 0;
        return this;
    }

    public int Begin() => Position;

    public OctetsStream Rollback(int mark)
    {
        Position = mark;
        return this;
    }

    public OctetsStream Reset()
    {
        Data.Reset();
        Position = 0;
        return this;
    }

    public OctetsStream ResetWithSize(int reserveSize)
    {
        Data.ResetWithSize(reserveSize);
        Position = 0;
        return this;
    }

    public OctetsStream MarshalBool(bool value) => MarshalByte(value ? (byte)1 : (byte)0);

    public OctetsStream MarshalByte(byte value)
    {
        Data.Append(value);
        return this;
    }

    public OctetsStream MarshalSbyte(sbyte value) => MarshalByte((byte)value);

    public OctetsStream MarshalShort(short value) => MarshalUshort((ushort)value);

    public OctetsStream MarshalUshort(ushort value) => MarshalBigEndian(value, 2);

    public OctetsStream MarshalInt(int value) => MarshalUint((uint)value);

    public OctetsStream MarshalUint(uint value) => MarshalBigEndian(value, 4);

    public OctetsStream MarshalLong(long value) => MarshalUlong((ulong)value);

    public OctetsStream MarshalUlong(ulong value) => MarshalBigEndian(value, 8);

    public OctetsStream MarshalFloat(float value) => MarshalInt(BitConverter.SingleToInt32Bits(value));

    public OctetsStream MarshalDouble(double value) => MarshalLong(BitConverter.DoubleToInt64Bits(value));

    public OctetsStream MarshalSize(int size)
    {
        var value = (uint)size;
        if (value < 0x80)
            return MarshalByte((byte)value);
        if (value < 0x4000)
            return MarshalUshort((ushort)(value | 0x8000));
        if (value < 0x20000000)
            return MarshalUint(value | 0xC0000000);
        return MarshalByte(0xE0).MarshalUint(value);
    }

    public OctetsStream MarshalBytes(byte[] bytes)
    {
        MarshalSize(bytes.Length);
        Data.Append(bytes);
        return this;
    }

    public OctetsStream MarshalOctets(Octets octets)
    {
        MarshalSize(octets.Count);
        Data.Append(octets);
        return this;
    }

    public OctetsStream MarshalString(string text) => MarshalBytes(Encoding.Unicode.GetBytes(text));

    public bool UnmarshalBool() => UnmarshalByte() == 1;

    public byte UnmarshalByte()
    {
        Need(1);
        return Data.ByteArray[Position++];
    }

    public sbyte UnmarshalSbyte() => (sbyte)UnmarshalByte();

    public short UnmarshalShort() => (short)UnmarshalUshort();

    public ushort UnmarshalUshort() => (ushort)UnmarshalBigEndian(2);

    public int UnmarshalInt() => (int)UnmarshalUint();

    public uint UnmarshalUint() => (uint)UnmarshalBigEndian(4);

    public long UnmarshalLong() => (long)UnmarshalUlong();

    public ulong UnmarshalUlong() => UnmarshalBigEndian(8);

    public float UnmarshalFloat() => BitConverter.Int32BitsToSingle(UnmarshalInt());

    public double UnmarshalDouble() => BitConverter.Int64BitsToDouble(UnmarshalLong());

    public int UnmarshalSize()
    {
        Need(1);
        var first = Data.ByteArray[Position];
        if ((first & 0xE0) == 0xE0)
        {
            Position++;
            return UnmarshalInt();
        }
        if ((first & 0xE0) == 0xC0)
            return (int)(UnmarshalUint() & 0x3FFFFFFF);
        if ((first & 0xC0) == 0x80)
            return UnmarshalUshort() & 0x7FFF;
        Position++;
        return first;
    }

    public byte[] UnmarshalFixedSizeBytes(int size)
    {
        Need(size);
        var bytes = Data.ByteArray.AsSpan(Position, size).ToArray();
        Position += size;
        return bytes;
    }

    public byte[] UnmarshalBytes() => UnmarshalSized(UnmarshalFixedSizeBytes);

    public Octets UnmarshalOctets() => UnmarshalSized(size =>
    {
        var octets = new Octets(Data, Position, size);
        Position += size;
        return octets;
    });

    public string UnmarshalString() => UnmarshalSized(size =>
    {
        var text = Encoding.Unicode.GetString(Data.ByteArray, Position, size);
        Position += size;
        return text;
    });

    private OctetsStream MarshalBigEndian(ulong value, int width)
    {
        Data.Reserve(Data.Count + width);
        for (var shift = (width - 1) * 8; shift >= 0; shift -= 8)
            Data.Append((byte)(value >> shift));
        return this;
    }

    private ulong UnmarshalBigEndian(int width)
    {
        Need(width);
        ulong value = 0;
        for (var i = 0; i < width; i++)
            value = (value << 8) | Data.ByteArray[Position + i];
        Position += width;
        return value;
    }

    /// <summary>Reads a compact size, then the sized value; the position is restored when the value does not fit.</summary>
    private T UnmarshalSized<T>(Func<int, T> read)
    {
        var mark = Position;
        var size = UnmarshalSize();
        if (size < 0 || size > Remaining)
        {
            Position = mark;
            throw new MarshalException();
        }
        return read(size);
    }

    private void Need(int width)
    {
        if (width < 0 || width > Remaining)
            throw new MarshalException();
    }
}
