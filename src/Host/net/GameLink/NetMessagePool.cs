using System.Collections.Concurrent;

/// <summary>Lock-free pool of link messages shared by the receive, send and main threads.</summary>
public static class NetMessagePool
{
    public const int MAX_MESSAGE_COUNT = 128;

    private static readonly ConcurrentQueue<NetMessage> _messages = new();
    private static int _remainMessageCount;

    public static int remainMessageCount => Volatile.Read(ref _remainMessageCount);

    public static NetMessage Alloc(int msgId, int msgSequence, int msgLength)
    {
        if (_messages.TryDequeue(out var message))
            Interlocked.Decrement(ref _remainMessageCount);
        else
            message = new NetMessage();
        message.msgId = msgId;
        message.msgSequence = msgSequence;
        message.msgLength = msgLength;
        message.msgBody = msgLength > 0 ? StreamBufferPool.GetBuffer(msgLength) : null;
        return message;
    }

    public static void Free(NetMessage? message)
    {
        if (message is null)
            return;
        var body = message.msgBody;
        message.msgBody = null;
        StreamBufferPool.RecycleBuffer(body);
        if (Volatile.Read(ref _remainMessageCount) >= MAX_MESSAGE_COUNT)
            return;
        Interlocked.Increment(ref _remainMessageCount);
        _messages.Enqueue(message);
    }
}
