namespace SimpleProto;

/// <summary>A growable byte buffer: storage whose length is the capacity, and the length of its content.</summary>
public class Buffer
{
    private byte[] m_buffer;
    private int m_length;

    public Buffer(int iniSize)
    {
        m_buffer = new byte[iniSize];
    }

    /// <summary>A copy of the array as full content.</summary>
    public Buffer(byte[] data)
    {
        m_buffer = (byte[])data.Clone();
        m_length = data.Length;
    }

    public byte[] buffer
    {
        get => m_buffer;
        set => m_buffer = value;
    }

    public int capcity => m_buffer.Length;

    public int length => m_length;

    /// <summary>Doubles the capacity until it holds size bytes, keeping the content.</summary>
    public void ReAlloc(int size)
    {
        if (size <= m_buffer.Length)
            return;
        long capacity = Math.Max(1, m_buffer.Length);
        while (capacity < size)
            capacity *= 2;
        Array.Resize(ref m_buffer, (int)Math.Min(capacity, Array.MaxLength));
    }

    /// <summary>Reserves size bytes and raises the length to size when shorter.</summary>
    public void ExpandTo(int size)
    {
        ReAlloc(size);
        if (m_length < size)
            m_length = size;
    }

    public void ReduceSize(int size)
    {
        if (m_length > size)
            m_length = size;
    }

    public void SetLength(int size)
    {
        ReAlloc(size);
        m_length = size;
    }
}
