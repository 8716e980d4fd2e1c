using System.Text;

namespace SimpleProto;

/// <summary>Writes little-endian primitives at its position, growing the buffer as needed.</summary>
public class OutStream
{
    private readonly Buffer m_buffer;
    private int m_offset;

    public OutStream(Buffer buffer)
    {
        m_buffer = buffer;
    }

    public int Offset => m_offset;

    public Buffer GetBuffer() => m_buffer;

    public void Seek(int offset) => m_offset = offset;

    public void Write(bool value) => SimpleBitConverter.GetBytes(value, Advance(1), m_offset - 1);

    public void Write(byte value) => Advance(1)[m_offset - 1] = value;

    public void Write(sbyte value) => Write((byte)value);

    public void Write(short value) => SimpleBitConverter.GetBytes(value, Advance(2), m_offset - 2);

    public void Write(ushort value) => Write((short)value);

    public void Write(int value) => SimpleBitConverter.GetBytes(value, Advance(4), m_offset - 4);

    public void Write(uint value) => Write((int)value);

    public void Write(long value) => SimpleBitConverter.GetBytes(value, Advance(8), m_offset - 8);

    public void Write(ulong value) => Write((long)value);

    public void Write(float value) => SimpleBitConverter.GetBytes(value, Advance(4), m_offset - 4);

    public void Write(double value) => SimpleBitConverter.GetBytes(value, Advance(8), m_offset - 8);

    /// <summary>32-bit byte count, the UTF-8 bytes, then a zero byte.</summary>
    public void Write(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        Write(bytes.Length);
        WriteRaw(bytes, bytes.Length);
        Write((byte)0);
    }

    /// <summary>32-bit length, then the bytes.</summary>
    public void Write(byte[] value)
    {
        Write(value.Length);
        WriteRaw(value, value.Length);
    }

    /// <summary>32-bit length, then the buffer's content.</summary>
    public void Write(Buffer value)
    {
        Write(value.length);
        WriteRaw(value.buffer, value.length);
    }

    private void WriteRaw(byte[] bytes, int count)
    {
        System.Buffer.BlockCopy(bytes, 0, Advance(count), m_offset - count, count);
    }

    /// <summary>Makes room for width bytes at the position and moves past them; returns the storage to write into.</summary>
    private byte[] Advance(int width)
    {
        m_buffer.ExpandTo(m_offset + width);
        m_offset += width;
        return m_buffer.buffer;
    }
}
