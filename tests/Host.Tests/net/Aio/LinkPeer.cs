using System.Net;
using System.Net.Sockets;
using Aio;

namespace Host.Tests.net.Aio;

/// <summary>The server end of a link on loopback: accepts one connection and speaks the frame format.</summary>
internal sealed class LinkPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Octets _received = new();
    private readonly byte[] _chunk = new byte[8192];
    private Socket? _socket;

    public LinkPeer()
    {
        _listener.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public ISecurity Input { get; set; } = NullSecurity.Instance;

    public ISecurity Output { get; set; } = NullSecurity.Instance;

    public List<ProtocolStruct> Frames { get; } = [];

    public int Accepted { get; private set; }

    public bool IsConnected => _socket is not null;

    /// <summary>Accepts a waiting connection (the newest one wins) and reads and cuts what has arrived.</summary>
    public void Poll()
    {
        while (_listener.Pending())
        {
            _socket?.Dispose();
            _socket = _listener.AcceptSocket();
            Accepted++;
        }
        while (_socket is { Available: > 0 })
        {
            var count = _socket.Receive(_chunk);
            _received.Append(Input.Update(new Octets(_chunk, 0, count)));
        }
        CutFrames();
    }

    public void SendFrame(int type, byte[] body) => SendRaw(Frame(type, body));

    /// <summary>The frame as it goes on the wire, through the output security.</summary>
    public byte[] Frame(int type, byte[] body)
    {
        var frame = new OctetsStream().MarshalSize(type).MarshalSize(body.Length);
        frame.Data.Append(body);
        return Output.Update(frame.Data).GetBytes();
    }

    public void SendRaw(byte[] bytes) => _socket!.Send(bytes);

    public void Disconnect()
    {
        _socket?.Shutdown(SocketShutdown.Both);
        _socket?.Dispose();
        _socket = null;
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _listener.Stop();
    }

    private void CutFrames()
    {
        var stream = new OctetsStream(_received);
        while (stream.Remaining > 0)
        {
            var mark = stream.Begin();
            try
            {
                var type = stream.UnmarshalSize();
                Frames.Add(new ProtocolStruct(type, stream.UnmarshalBytes()));
            }
            catch (MarshalException)
            {
                stream.Rollback(mark);
                break;
            }
        }
        _received.EraseAndCompact(stream.Position, Octets.DefaultSize);
    }
}
