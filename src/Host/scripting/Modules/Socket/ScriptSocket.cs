using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lunet.Modules.Socket;

/// <summary>
/// The managed side of one script socket object: a non-blocking System.Net socket waited on with Poll under the
/// object's timeouts, its read buffer and its byte counts. The system socket is created on first need when the
/// family is left open (socket.tcp(), socket.udp()), from the first address the object binds or connects to.
/// </summary>
internal sealed class ScriptSocket : IDisposable
{
    private const int ReadBufferSize = 8192;

    private readonly List<Action<System.Net.Sockets.Socket>> pendingOptions = [];
    private readonly byte[] readBuffer;
    private int readStart;
    private int readEnd;
    private long birth = Stopwatch.GetTimestamp();

    public ScriptSocket(ProtocolType protocol, SocketClass socketClass, AddressFamily family)
    {
        Protocol = protocol;
        Class = socketClass;
        readBuffer = protocol == ProtocolType.Tcp ? new byte[ReadBufferSize] : [];
        if (family != AddressFamily.Unspecified)
            Create(family);
    }

    public ScriptSocket(System.Net.Sockets.Socket accepted, SocketClass socketClass)
    {
        Protocol = ProtocolType.Tcp;
        Class = socketClass;
        readBuffer = new byte[ReadBufferSize];
        accepted.Blocking = false;
        Handle = accepted;
    }

    public ProtocolType Protocol { get; }
    public SocketClass Class { get; set; }
    public System.Net.Sockets.Socket? Handle { get; private set; }
    public bool IsClosed { get; private set; }
    public SocketTimeout Timeout { get; } = new();
    public long Received { get; set; }
    public long Sent { get; set; }

    public bool IsDirty => readEnd > readStart;

    public double Age
    {
        get => Stopwatch.GetElapsedTime(birth).TotalSeconds;
        set => birth = Stopwatch.GetTimestamp() - (long)(value * Stopwatch.Frequency);
    }

    /// <summary>The system socket for <paramref name="family"/>, created now if the object has none yet.</summary>
    public System.Net.Sockets.Socket Create(AddressFamily family)
    {
        if (Handle != null)
            return Handle;
        var type = Protocol == ProtocolType.Tcp ? SocketType.Stream : SocketType.Dgram;
        var socket = new System.Net.Sockets.Socket(family, type, Protocol) { Blocking = false };
        if (family == AddressFamily.InterNetworkV6)
            socket.DualMode = false;
        foreach (var apply in pendingOptions)
            apply(socket);
        pendingOptions.Clear();
        Handle = socket;
        return socket;
    }

    /// <summary>Applies an option now, or when the system socket gets created.</summary>
    public void ApplyOption(Action<System.Net.Sockets.Socket> apply)
    {
        if (Handle != null)
            apply(Handle);
        else
            pendingOptions.Add(apply);
    }

    /// <summary>Replaces the system socket without closing the old one (for setfd).</summary>
    public void Replace(System.Net.Sockets.Socket? socket)
    {
        Handle = socket;
        if (socket != null)
            socket.Blocking = false;
    }

    public void Close()
    {
        IsClosed = true;
        readStart = readEnd = 0;
        var socket = Handle;
        Handle = null;
        socket?.Dispose();
    }

    public void Dispose() => Close();

    /// <summary>Waits until the socket is ready for <paramref name="mode"/> within the timeouts.</summary>
    public bool Wait(SelectMode mode)
    {
        var wait = Timeout.WaitMicroseconds();
        if (wait == 0 || Handle == null)
            return false;
        return Handle.Poll(wait, mode);
    }

    /// <summary>Sends all of <paramref name="data"/> or stops at an error; <paramref name="count"/> tells how much went.</summary>
    public string? Send(ReadOnlySpan<byte> data, out int count)
    {
        count = 0;
        var socket = Handle;
        if (socket == null)
            return SocketErrors.Closed;
        while (count < data.Length)
        {
            var sent = socket.Send(data[count..], SocketFlags.None, out var error);
            if (error == SocketError.Success)
            {
                count += sent;
                Sent += sent;
                continue;
            }
            if (error == SocketError.WouldBlock || error == SocketError.Interrupted)
            {
                if (!Wait(SelectMode.SelectWrite))
                    return SocketErrors.Timeout;
                continue;
            }
            return SocketErrors.Text(error);
        }
        return null;
    }

    /// <summary>Reads a line ending in LF into <paramref name="output"/>, dropping every CR.</summary>
    public string? ReceiveLine(ByteAccumulator output)
    {
        while (true)
        {
            while (readStart < readEnd)
            {
                var b = readBuffer[readStart++];
                if (b == (byte)'\n')
                    return null;
                if (b != (byte)'\r')
                    output.Add(b);
            }
            var error = Fill();
            if (error != null)
                return error;
        }
    }

    /// <summary>Reads until the peer closes; that close is the success case when anything came before it.</summary>
    public string? ReceiveAll(ByteAccumulator output)
    {
        long total = 0;
        while (true)
        {
            total += readEnd - readStart;
            output.Add(readBuffer.AsSpan(readStart, readEnd - readStart));
            readStart = readEnd;
            var error = Fill();
            if (error == SocketErrors.Closed)
                return total > 0 ? null : error;
            if (error != null)
                return error;
        }
    }

    /// <summary>
    /// Reads <paramref name="count"/> bytes. As LuaSocket, it looks at the stream first even for 0 bytes, so a
    /// stream that has ended reports "closed".
    /// </summary>
    public string? ReceiveCount(ByteAccumulator output, long count)
    {
        var wanted = output.Count + count;
        while (true)
        {
            if (readStart == readEnd)
            {
                var error = Fill();
                if (error != null)
                    return error;
            }
            var take = (int)Math.Min(readEnd - readStart, wanted - output.Count);
            output.Add(readBuffer.AsSpan(readStart, take));
            readStart += take;
            if (output.Count >= wanted)
                return null;
        }
    }

    /// <summary>Receives one datagram into <paramref name="buffer"/>; <paramref name="from"/> gets the sender when asked.</summary>
    public string? ReceiveDatagram(byte[] buffer, out int count, bool wantSender, out IPEndPoint? from)
    {
        count = 0;
        from = null;
        var socket = Handle;
        if (socket == null)
            return SocketErrors.Closed;
        while (true)
        {
            try
            {
                if (socket.Available == 0 && !Wait(SelectMode.SelectRead))
                    return SocketErrors.Timeout;
                if (wantSender)
                {
                    EndPoint sender = new IPEndPoint(socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
                    count = socket.ReceiveFrom(buffer, SocketFlags.None, ref sender);
                    from = (IPEndPoint)sender;
                }
                else
                {
                    count = socket.Receive(buffer, SocketFlags.None);
                }
                Received += count;
                return null;
            }
            catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.Interrupted)
            {
            }
            catch (SocketException exception) when (exception.SocketErrorCode == SocketError.ConnectionReset)
            {
                return "connection refused";
            }
            catch (SocketException exception)
            {
                return SocketErrors.Text(exception.SocketErrorCode);
            }
        }
    }

    /// <summary>Refills the empty read buffer with what the socket has, waiting within the timeouts.</summary>
    private string? Fill()
    {
        var socket = Handle;
        if (socket == null)
            return SocketErrors.Closed;
        while (true)
        {
            var count = socket.Receive(readBuffer, 0, readBuffer.Length, SocketFlags.None, out var error);
            if (error == SocketError.Success)
            {
                if (count == 0)
                    return SocketErrors.Closed;
                readStart = 0;
                readEnd = count;
                Received += count;
                return null;
            }
            if (error == SocketError.WouldBlock || error == SocketError.Interrupted)
            {
                if (!Wait(SelectMode.SelectRead))
                    return SocketErrors.Timeout;
                continue;
            }
            return SocketErrors.Text(error);
        }
    }
}
