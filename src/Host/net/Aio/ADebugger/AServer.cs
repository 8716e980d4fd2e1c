using System.Net;
using System.Net.Sockets;

namespace ADebugger;

/// <summary>
/// A small TCP line console for remote debugging. Sockets complete on system threads and only queue actions;
/// sessions, buffers and callbacks live on the one thread that calls <see cref="Process"/>, <see cref="AServerSession.Send"/>,
/// <see cref="Broadcast"/> and <see cref="CloseServer"/>. There is no login, so it binds the loopback address by default.
/// </summary>
public class AServer
{
    public const string DefaultBindAddress = "127.0.0.1";
    public const int DefaultMaxLineLength = 65536;
    private const int Backlog = 10;

    /// <summary>Raised with (session, true) when a session is added and (session, false) when it is removed.</summary>
    public Action<AServerSession, bool>? OnClientAddRemove;

    public Action<AServerSession, string>? OnClientRecvLine;

    private readonly Aio.ConcurrentQueue<IoAction> _actions = new();
    private readonly HashSet<AServerSession> _clients = [];
    private Socket? _socket;
    private readonly int _port;
    private readonly IPAddress _bindAddress;
    private int _serialId;

    public AServer(int port)
        : this(port, IPAddress.Parse(DefaultBindAddress))
    {
    }

    public AServer(int port, IPAddress bindAddress)
    {
        _port = port;
        _bindAddress = bindAddress;
    }

    /// <summary>Longest line, in bytes, that a client may send; a session that sends a longer one is closed.</summary>
    public int MaxLineLength { get; set; } = DefaultMaxLineLength;

    /// <summary>Where the server listens (the port chosen by the system when 0 was asked); none when not listening.</summary>
    public IPEndPoint? LocalEndPoint => Volatile.Read(ref _socket)?.LocalEndPoint as IPEndPoint;

    public bool hasClient => _clients.Count > 0;

    public int GetSessionCount() => _clients.Count;

    public void StartServer()
    {
        if (_socket is not null)
            return;
        var socket = new Socket(_bindAddress.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(_bindAddress, _port));
            socket.Listen(Backlog);
        }
        catch (Exception e)
        {
            socket.Dispose();
            Log.Warning(e);
            return;
        }
        Volatile.Write(ref _socket, socket);
        AcceptNext(socket);
    }

    /// <summary>Stops listening and drops every session without raising removal callbacks.</summary>
    public void CloseServer()
    {
        var socket = _socket;
        Volatile.Write(ref _socket, null);
        socket?.Close();
        foreach (var session in _clients)
            session.CloseSocket();
        _clients.Clear();
        _actions.Clear();
    }

    /// <summary>Runs every queued action, oldest first, until the queue is empty.</summary>
    public void Process()
    {
        while (_actions.TryDequeue(out var action))
            action();
    }

    public void Broadcast(string info)
    {
        foreach (var session in _clients.ToList())
            session.Send(info);
    }

    public void Push(IoAction action) => _actions.Enqueue(action);

    public void CloseSession(AServerSession session)
    {
        session.CloseSocket();
        if (_clients.Remove(session))
            OnClientAddRemove?.Invoke(session, false);
    }

    public void ClientRecvLine(AServerSession session, string line) => OnClientRecvLine?.Invoke(session, line);

    private void AcceptNext(Socket listener)
    {
        Task<Socket> accept;
        try
        {
            accept = listener.AcceptAsync();
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        accept.ContinueWith(done => OnAccepted(listener, done), TaskScheduler.Default);
    }

    /// <summary>Runs on a system thread: hands the client over and goes on accepting while the server is open.</summary>
    private void OnAccepted(Socket listener, Task<Socket> accept)
    {
        var open = ReferenceEquals(listener, Volatile.Read(ref _socket));
        if (!accept.IsCompletedSuccessfully)
        {
            if (open)
                Log.Warning(accept.Exception?.InnerException ?? accept.Exception);
            return;
        }
        var client = accept.Result;
        if (!open)
        {
            client.Dispose();
            return;
        }
        Push(() => AddSession(listener, client));
        AcceptNext(listener);
    }

    private void AddSession(Socket listener, Socket client)
    {
        if (!ReferenceEquals(listener, _socket))
        {
            client.Dispose();
            return;
        }
        var session = new AServerSession(this, client, ++_serialId);
        _clients.Add(session);
        session.Start();
        OnClientAddRemove?.Invoke(session, true);
    }
}
