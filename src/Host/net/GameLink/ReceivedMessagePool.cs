using System.Collections.Concurrent;
using System.Numerics;

/// <summary>
/// Received messages recycled together with their body arrays, one lock-free queue per power-of-two body class, each
/// holding up to a receive buffer's worth of bodies so a burst recycles instead of allocating. A reused body is
/// overwritten whole by the next frame (its bytes, then zeros to its end), so it never shows an earlier message.
/// Messages whose body the class pools cannot hold go through <see cref="NetMessagePool"/>.
/// </summary>
internal static class ReceivedMessagePool
{
    private const int ClassCount = 12; // bodies of 1, 2, 4 ... 2048 bytes
    private const int ClassBudgetBytes = SocketManager.MAX_RECEIVE_BUFFER;
    private const int MaxMessagesPerClass = 16384;

    private static readonly ConcurrentQueue<NetMessage>[] classes = Enumerable.Range(0, ClassCount).Select(_ => new ConcurrentQueue<NetMessage>()).ToArray();
    private static readonly int[] counts = new int[ClassCount];

    /// <summary>A message for a received frame whose body, when it has one, holds <paramref name="body"/> and zeros up to its pooled size.</summary>
    public static NetMessage Alloc(int msgId, int msgSequence, ReadOnlySpan<byte> body)
    {
        var message = TakePooled(body.Length) ?? NetMessagePool.Alloc(msgId, msgSequence, body.Length);
        message.msgId = msgId;
        message.msgSequence = msgSequence;
        message.msgLength = body.Length;
        if (message.msgBody is { } array)
        {
            body.CopyTo(array);
            array.AsSpan(body.Length).Clear();
        }
        return message;
    }

    public static void Free(NetMessage message)
    {
        var length = message.msgBody?.Length ?? 0;
        if (!BitOperations.IsPow2(length) || length > StreamBufferPool.MAX_BUFFER_SZIE)
        {
            NetMessagePool.Free(message);
            return;
        }
        var size = BitOperations.Log2((uint)length);
        if (Volatile.Read(ref counts[size]) >= Limit(length))
        {
            NetMessagePool.Free(message);
            return;
        }
        Interlocked.Increment(ref counts[size]);
        classes[size].Enqueue(message);
    }

    private static NetMessage? TakePooled(int bodyLength)
    {
        if (bodyLength <= 0 || bodyLength > StreamBufferPool.MAX_BUFFER_SZIE)
            return null;
        var size = BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)bodyLength));
        if (!classes[size].TryDequeue(out var message))
            return null;
        Interlocked.Decrement(ref counts[size]);
        return message;
    }

    private static int Limit(int bodySize) => Math.Min(MaxMessagesPerClass, ClassBudgetBytes / bodySize);
}
