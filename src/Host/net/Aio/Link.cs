using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Aio;

/// <summary>
/// A TCP protocol link driven from the frame loop: it connects on a thread of its own, then writes, reads and
/// dispatches framed messages (compact type, compact length, body) without blocking, once per <see cref="Process"/>.
/// Outgoing bytes pass through the output security when queued, incoming ones through the input security on arrival.
/// Everything but the connect itself runs on the one thread that drives the link.
/// </summary>
public class Link
{
    public const int ReserveInputBufSize = 16384;
    public const int ReserveOutputBufSize = 8192;
    public const int InputSize = 8192;
    public const int DefaultMaxFrameSize = 16 * 1024 * 1024;

    // Received bytes go through the input security this many at a time, and frames are cut after each piece:
    // compressed input can expand a thousandfold, and a frame's declared size must be judged before its body piles up.
    private const int InputSlice = 256;

    public const int SendOk = 0;
    public const int SendNotConnected = 1;
    public const int SendBufferFull = 2;

    public Action? OnConnected;

    /// <summary>Raised with (detail, reason) when the link closes on an error.</summary>
    public Action<string, string>? OnNetException;

    /// <summary>Raised with (type, body) for each received message; the stream wraps the body without a copy.</summary>
    public Action<int, OctetsStream>? OnRecvProtocol;

    private Socket? _socket;
    private readonly ConcurrentQueue<IoAction> _connActionQueue = new();
    private readonly Stopwatch _frameWatcher = new();
    private readonly List<ProtocolStruct> _protocolStrs = [];
    private NetMode _processMode = NetMode.ProcessAll;
    private int _processOnlyProtocolType;
    private readonly Octets _inputBuf = new(ReserveInputBufSize);
    private readonly Octets _outputBuf = new(ReserveOutputBufSize);
    private readonly byte[] _input = new byte[InputSize];
    private readonly byte[] _slice = new byte[InputSlice];
    private ISecurity _inputSecurity = NullSecurity.Instance;
    private ISecurity _outputSecurity = NullSecurity.Instance;
    private readonly OctetsStream _sendos = new();
    private readonly Octets _recvo = new();
    private readonly OctetsStream _recvos = new();

    public Link(string host, int port, int receiveBufferSize, int sendBufferSize, int outputBufferSize)
    {
        Host = host;
        Port = port;
        ReceiveBufferSize = receiveBufferSize;
        SendBufferSize = sendBufferSize;
        OutputBufferSize = outputBufferSize;
    }

    public Link(IPAddress hostAddress, int port, int receiveBufferSize, int sendBufferSize, int outputBufferSize)
        : this(hostAddress.ToString(), port, receiveBufferSize, sendBufferSize, outputBufferSize)
    {
        HostAddress = hostAddress;
    }

    public IPAddress? HostAddress { get; set; }

    public string Host { get; set; }

    public int Port { get; set; }

    public int ReceiveBufferSize { get; set; }

    public int SendBufferSize { get; set; }

    /// <summary>Most bytes that may wait in the output buffer.</summary>
    public int OutputBufferSize { get; set; }

    /// <summary>Largest body a received frame may declare; a larger one closes the link before anything is buffered for it.</summary>
    public int MaxFrameSize { get; set; } = DefaultMaxFrameSize;

    /// <summary>Bytes the input buffer has room for now.</summary>
    internal int InputBufferCapacity => _inputBuf.Capacity;

    public ConnectState ConnectState { get; set; } = ConnectState.Unconnected;

    /// <summary>Sends RC4 with a copy of the key from now on.</summary>
    public byte[] OutputSecurity
    {
        set => _outputSecurity = Keyed(new Arc4Security(), value);
    }

    /// <summary>Receives RC4 followed by MPPC decompression, keyed with a copy of the key, from now on.</summary>
    public byte[] InputSecurity
    {
        set => _inputSecurity = Keyed(new DecompressArc4Security(), value);
    }

    /// <summary>Closes any current connection and starts connecting on a new thread.</summary>
    public void Connect()
    {
        Close();
        try
        {
            var address = HostAddress ?? Resolve(Host);
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            {
                SendBufferSize = SendBufferSize,
                ReceiveBufferSize = ReceiveBufferSize,
                NoDelay = true,
            };
            _socket = socket;
            StartConnectThread(socket, new IPEndPoint(address, Port));
            ConnectState = ConnectState.Connecting;
        }
        catch (Exception e)
        {
            ConnectExceptionCallback(_socket, e);
        }
    }

    /// <summary>Closes without notice; the securities fall back to none, so a reconnect starts in the clear.</summary>
    public void Close()
    {
        ConnectState = ConnectState.Unconnected;
        _socket?.Close();
        _socket = null;
        _protocolStrs.Clear();
        _inputBuf.Clear();
        _outputBuf.Clear();
        _inputSecurity = NullSecurity.Instance;
        _outputSecurity = NullSecurity.Instance;
    }

    /// <summary>One step of the link: connect results, then output, input and dispatch within the budget.</summary>
    public void Process(long maxMilliseconds)
    {
        if (ConnectState == ConnectState.Connecting)
            RunConnectActions();
        if (ConnectState != ConnectState.Connected)
            return;
        try
        {
            WriteOutput();
            ReadInput();
            ProcessProtocol(maxMilliseconds);
        }
        catch (FrameTooLargeException e)
        {
            Close(e.Message, null);
        }
        catch (Exception e)
        {
            Close("ExceptionOnUpdate", e);
        }
    }

    /// <summary>Writes pending output once more, after the frame's other work has queued its messages.</summary>
    public void LateProcess()
    {
        if (ConnectState != ConnectState.Connected)
            return;
        try
        {
            WriteOutput();
        }
        catch (Exception e)
        {
            Close("ExceptionOnLateUpdate", e);
        }
    }

    /// <summary>
    /// Queues one message. Returns 0 on success, 1 when not connected, and 2 when the frame does not fit in the
    /// room left under <see cref="OutputBufferSize"/> (nothing is queued then and the link stays up).
    /// </summary>
    public int SendProtocol(int type, OctetsStream os)
    {
        if (ConnectState != ConnectState.Connected)
            return SendNotConnected;
        var payload = os.Data;
        // The link's output securities keep the length, so the frame's plain size is what it takes in the buffer.
        var frameLength = (long)OctetsStream.CompactSizeLength(type) + OctetsStream.CompactSizeLength(payload.Count) + payload.Count;
        if (_outputBuf.Count + frameLength > OutputBufferSize)
            return SendBufferFull;
        try
        {
            _sendos.MarshalSize(type).MarshalSize(payload.Count);
            _sendos.Data.Append(payload);
            _outputBuf.Append(_outputSecurity.Update(_sendos.Data));
        }
        finally
        {
            _sendos.Reset();
        }
        return SendOk;
    }

    public void SetProcessAll() => _processMode = NetMode.ProcessAll;

    public void SetProcessOnly(int ptype)
    {
        _processMode = NetMode.ProcessOnly;
        _processOnlyProtocolType = ptype;
    }

    public void SetProcessPause() => _processMode = NetMode.ProcessPause;

    /// <summary>The connect thread's success, run on the driving thread; a stale socket is ignored.</summary>
    public void ConnectedCallback(Socket socket)
    {
        if (!ReferenceEquals(socket, _socket))
            return;
        socket.Blocking = false;
        ConnectState = ConnectState.Connected;
        OnConnected?.Invoke();
    }

    /// <summary>The connect thread's failure, run on the driving thread; a stale socket is only closed.</summary>
    public void ConnectExceptionCallback(Socket? socket, Exception error)
    {
        if (ReferenceEquals(socket, _socket))
            Close("ConnectFailed", error);
        else
            socket?.Close();
    }

    private static ISecurity Keyed(ISecurity security, byte[] key)
    {
        security.Parameter = new Octets(key);
        return security;
    }

    private static IPAddress Resolve(string host)
    {
        var addresses = Dns.GetHostAddresses(host);
        if (addresses.Length == 0)
            throw new IOException("can not get ipaddress by host, host is " + host);
        return addresses[0];
    }

    private void StartConnectThread(Socket socket, IPEndPoint endPoint)
    {
        var thread = new Thread(() => ConnectOnThread(socket, endPoint))
        {
            IsBackground = true,
            Name = "Aio.Link connect",
        };
        thread.Start();
    }

    private void ConnectOnThread(Socket socket, IPEndPoint endPoint)
    {
        try
        {
            socket.Connect(endPoint);
            _connActionQueue.Enqueue(() => ConnectedCallback(socket));
        }
        catch (Exception e)
        {
            _connActionQueue.Enqueue(() => ConnectExceptionCallback(socket, e));
        }
    }

    private void RunConnectActions()
    {
        while (_connActionQueue.TryDequeue(out var action))
            action();
    }

    private void Close(string reason, Exception? error)
    {
        Close();
        var detail = error?.Message;
        if (string.IsNullOrEmpty(detail))
            detail = string.IsNullOrEmpty(reason) ? "unknow" : reason;
        OnNetException?.Invoke(detail, reason);
    }

    private void WriteOutput()
    {
        var pending = _outputBuf.Count;
        if (pending == 0)
            return;
        if (pending > OutputBufferSize)
            throw new IOException($"Exceed OutputBufferSize. curr = {pending}, max = {OutputBufferSize}");
        var socket = _socket!;
        var offset = 0;
        while (socket.Poll(0, SelectMode.SelectWrite))
        {
            var sent = socket.Send(_outputBuf.ByteArray, offset, pending - offset, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
                break;
            if (error != SocketError.Success)
                throw new SocketException((int)error);
            if (sent < 0)
                throw new IOException("Socket.Send return = " + sent);
            if (sent == 0)
                break;
            offset += sent;
            if (offset >= pending)
                break;
        }
        if (offset > 0)
            _outputBuf.EraseAndCompact(offset, ReserveOutputBufSize);
    }

    private void ReadInput()
    {
        var socket = _socket!;
        if (!socket.Poll(0, SelectMode.SelectRead))
            return;
        var received = socket.Receive(_input, 0, InputSize, SocketFlags.None, out var error);
        if (error == SocketError.WouldBlock)
            return;
        if (error != SocketError.Success)
            throw new SocketException((int)error);
        if (received <= 0)
            throw new IOException("Socket.Receive received = " + received);
        for (var offset = 0; offset < received; offset += InputSlice)
        {
            var count = Math.Min(InputSlice, received - offset);
            Buffer.BlockCopy(_input, offset, _slice, 0, count);
            _recvo.WrapBytes(_slice, count);
            _inputBuf.Append(_inputSecurity.Update(_recvo));
            CutFrames();
        }
    }

    private void CutFrames()
    {
        _recvos.WrapOctets(_inputBuf);
        while (_recvos.Remaining > 0 && TryCutFrame(out var protocol))
            _protocolStrs.Add(protocol);
        if (_recvos.Position > 0)
            _inputBuf.EraseAndCompact(_recvos.Position, ReserveInputBufSize);
    }

    /// <summary>Cuts one frame; false, with the position back at the frame's start, when it is not complete yet.</summary>
    private bool TryCutFrame(out ProtocolStruct protocol)
    {
        protocol = default;
        var mark = _recvos.Begin();
        int type;
        int length;
        try
        {
            type = _recvos.UnmarshalSize();
            length = _recvos.UnmarshalSize();
        }
        catch (MarshalException)
        {
            _recvos.Rollback(mark);
            return false;
        }
        if (length < 0)
            throw new InvalidDataException($"Malformed frame: length {length} for type {type}.");
        if (length > MaxFrameSize)
            throw new FrameTooLargeException(length);
        if (_recvos.Remaining < length)
        {
            _recvos.Rollback(mark);
            return false;
        }
        protocol = new ProtocolStruct(type, _recvos.UnmarshalFixedSizeBytes(length));
        return true;
    }

    private void ProcessProtocol(long maxMilliseconds)
    {
        if (_processMode == NetMode.ProcessPause)
            return;
        _frameWatcher.Restart();
        while (_frameWatcher.ElapsedMilliseconds < maxMilliseconds && TryFetch(out var protocol))
            OnRecvProtocol?.Invoke(protocol.Type, new OctetsStream(Octets.Wrap(protocol.Data)));
    }

    private bool TryFetch(out ProtocolStruct protocol)
    {
        protocol = default;
        var index = _processMode switch
        {
            NetMode.ProcessAll => _protocolStrs.Count > 0 ? 0 : -1,
            NetMode.ProcessOnly => _protocolStrs.FindIndex(p => p.Type == _processOnlyProtocolType),
            _ => -1,
        };
        if (index < 0)
            return false;
        protocol = _protocolStrs[index];
        _protocolStrs.RemoveAt(index);
        return true;
    }

    private sealed class FrameTooLargeException(int size) : IOException($"frame too large: {size} bytes");
}
