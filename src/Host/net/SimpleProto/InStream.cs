using System.Text;

namespace SimpleProto;

/// <summary>
/// Reads little-endian primitives from its position. A read past the end logs "stream out of range", leaves the
/// position where it was and raises <see cref="EndOfStreamException"/>, which ends the decode.
/// </summary>
public class InStream
{
    private readonly Buffer m_buffer;
    private int m_offset;

    public InStream(Buffer buffer)
    {
        m_buffer = buffer;
    }

    public int Offset => m_offset;

    public int BytesLeft => m_buffer.length - m_offset;

    public Buffer GetBuffer() => m_buffer;

    public void Rewind() => m_offset = 0;

    /// <summary>Advances the position when size more bytes are there; false (and an error line) otherwise.</summary>
    public bool Skip(int size)
    {
        if (size >= 0 && size <= BytesLeft)
        {
            m_offset += size;
            return true;
        }
        Log.Error("stream out of range");
        return false;
    }

    public void Read(out bool value) => value = SimpleBitConverter.ToBool(m_buffer.buffer, Take(1));

    public void Read(out byte value) => value = m_buffer.buffer[Take(1)];

    public void Read(out sbyte value) => value = (sbyte)m_buffer.buffer[Take(1)];

    public void Read(out short value) => value = SimpleBitConverter.ToShort(m_buffer.buffer, Take(2));

    public void Read(out ushort value) => value = (ushort)SimpleBitConverter.ToShort(m_buffer.buffer, Take(2));

    public void Read(out int value) => value = SimpleBitConverter.ToInt(m_buffer.buffer, Take(4));

    public void Read(out uint value) => value = (uint)SimpleBitConverter.ToInt(m_buffer.buffer, Take(4));

    public void Read(out long value) => value = SimpleBitConverter.ToLong(m_buffer.buffer, Take(8));

    public void Read(out ulong value) => value = (ulong)SimpleBitConverter.ToLong(m_buffer.buffer, Take(8));

    public void Read(out float value) => value = SimpleBitConverter.ToFloat(m_buffer.buffer, Take(4));

    public void Read(out double value) => value = SimpleBitConverter.ToDouble(m_buffer.buffer, Take(8));

    /// <summary>The byte count, the UTF-8 bytes and the trailing zero byte.</summary>
    public void Read(out string value)
    {
        Read(out int count);
        var start = Take(count);
        Take(1);
        value = Encoding.UTF8.GetString(m_buffer.buffer, start, count);
    }

    public void Read(out byte[] value)
    {
        Read(out int length);
        value = m_buffer.buffer.AsSpan(Take(length), length).ToArray();
    }

    /// <summary>Reads the length and fills the given buffer with that many bytes.</summary>
    public void Read(Buffer value)
    {
        Read(out int length);
        var start = Take(length);
        value.SetLength(length);
        System.Buffer.BlockCopy(m_buffer.buffer, start, value.buffer, 0, length);
    }

    private int Take(int width)
    {
        var start = m_offset;
        if (!Skip(width))
            throw new EndOfStreamException("stream out of range");
        return start;
    }
}
