/// <summary>
/// Pools of byte arrays (power-of-two classes up to 2 KiB, zeroed on return) and of stream buffers (exact sizes),
/// so the link's hot paths allocate nothing in the steady state.
/// </summary>
public static class StreamBufferPool
{
    public const int BUFFER_POOL_SIZE = 500;
    public const int MAX_BUFFER_SZIE = 2048;

    private static readonly Dictionary<int, Queue<StreamBuffer>> streamPool = new();
    private static readonly Dictionary<int, Queue<byte[]>> bufferPool = new();
    private static int streamCount;
    private static int bufferCount;

    public static byte[] GetBuffer(int expectedSize)
    {
        if (expectedSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        if (expectedSize > MAX_BUFFER_SZIE)
            return new byte[expectedSize];
        var size = CommonHelper.GetNextPowerOfTwo(expectedSize);
        lock (bufferPool)
        {
            var queue = BufferQueue(size);
            if (queue.TryDequeue(out var pooled))
            {
                bufferCount--;
                return pooled;
            }
        }
        return new byte[size];
    }

    public static void RecycleBuffer(byte[]? buffer)
    {
        if (buffer is null || buffer.Length == 0)
            return;
        if (bufferCount > BUFFER_POOL_SIZE || buffer.Length > MAX_BUFFER_SZIE)
            return;
        lock (bufferPool)
        {
            var queue = BufferQueue(buffer.Length);
            Array.Clear(buffer);
            bufferCount++;
            queue.Enqueue(buffer);
        }
    }

    public static byte[] GetBuffer(StreamBuffer streamBuffer)
    {
        var copy = GetBuffer(streamBuffer.size);
        streamBuffer.CopyTo(copy, 0, 0, streamBuffer.size);
        return copy;
    }

    public static byte[] GetBuffer(StreamBuffer streamBuffer, int start, int length)
    {
        var copy = GetBuffer(length);
        streamBuffer.CopyTo(start, copy, 0, length);
        return copy;
    }

    public static byte[] DeepCopy(byte[] bytes)
    {
        var copy = GetBuffer(bytes.Length);
        Array.Copy(bytes, copy, bytes.Length);
        return copy;
    }

    public static StreamBuffer GetStream(int expectedSize, bool canWrite, bool canRead)
    {
        if (expectedSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        StreamBuffer? taken = null;
        lock (streamPool)
        {
            if (StreamQueue(expectedSize).TryDequeue(out taken))
                streamCount--;
        }
        if (taken is null)
            return new StreamBuffer(expectedSize, canWrite, canRead);
        taken.SetOperate(canWrite, canRead);
        return taken;
    }

    public static void RecycleStream(StreamBuffer? stream)
    {
        var array = stream?.GetBuffer();
        if (stream is null || array is null || array.Length == 0)
            return;
        stream.ClearBuffer();
        if (stream.canRead || stream.canWrite)
            stream.ResetStream();
        lock (streamPool)
        {
            streamCount++;
            StreamQueue(array.Length).Enqueue(stream);
        }
    }

    private static Queue<byte[]> BufferQueue(int size)
    {
        if (!bufferPool.TryGetValue(size, out var queue))
            bufferPool[size] = queue = new Queue<byte[]>(16);
        return queue;
    }

    private static Queue<StreamBuffer> StreamQueue(int size)
    {
        if (!streamPool.TryGetValue(size, out var queue))
            streamPool[size] = queue = new Queue<StreamBuffer>(8);
        return queue;
    }
}
