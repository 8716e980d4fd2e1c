using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Host.Tests.net.GameLink;

/// <summary>A game server stand-in on 127.0.0.1 that accepts one link and speaks the 14-byte-header frame.</summary>
internal sealed class FrameServer : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private Socket? peer;

    public FrameServer()
    {
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Peer => peer ??= AcceptOne();

    public static byte[] Encode(int msgId, int msgSequence, byte[] body, short magic = 0x5A5A)
    {
        var frame = new byte[SocketManager.MSG_HEAD_LENGTH + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, 10 + body.Length);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), magic);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(6), msgId);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(10), msgSequence);
        body.CopyTo(frame, SocketManager.MSG_HEAD_LENGTH);
        return frame;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
            bytes = bytes[Peer.Send(bytes)..];
    }

    public byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        var filled = 0;
        while (filled < count)
        {
            var read = Peer.Receive(bytes, filled, count - filled, SocketFlags.None);
            if (read == 0)
                throw new EndOfStreamException($"link closed after {filled} of {count} bytes");
            filled += read;
        }
        return bytes;
    }

    /// <summary>The next frame as its raw header and its body.</summary>
    public (byte[] Header, byte[] Body) ReadFrame()
    {
        var header = ReadExactly(SocketManager.MSG_HEAD_LENGTH);
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        return (header, ReadExactly(length - 10));
    }

    /// <summary>An orderly close of the server's side of the link.</summary>
    public void ClosePeer()
    {
        Peer.Shutdown(SocketShutdown.Both);
        Peer.Close();
    }

    public void Dispose()
    {
        peer?.Dispose();
        listener.Stop();
    }

    private Socket AcceptOne()
    {
        var accept = listener.AcceptSocketAsync();
        if (!accept.Wait(Limit))
            throw new TimeoutException("no link arrived");
        var socket = accept.Result;
        socket.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        socket.SendTimeout = (int)Limit.TotalMilliseconds;
        socket.NoDelay = true;
        return socket;
    }
}
