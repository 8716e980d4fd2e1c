using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Aio;

namespace ADebugger;

/// <summary>
/// One console client: reads lines ended by a line feed (trimmed, each complete line delivered as soon as it arrives)
/// and writes replies as the decimal byte count, a space, and the text with every line ended by carriage return and line feed.
/// </summary>
public class AServerSession
{
    public const int ReserveInputBufSize = 262144;
    public const int ReserveOutputBufSize = 8192;
    public const int InputSize = 8192;

    private readonly Octets _inputBuf = new(ReserveInputBufSize);
    private readonly Octets _outputBuf = new(ReserveOutputBufSize);
    private readonly byte[] _input = new byte[InputSize];
    private readonly AServer _server;
    private readonly Socket _socket;
    private readonly int _id;
    private bool _closed;

    public AServerSession(AServer server, Socket client, int id)
    {
        _server = server;
        _socket = client;
        _id = id;
    }

    public int Id => _id;

    public void Start() => BeginReceive();

    /// <summary>Queues a reply; it goes out after any reply still being sent. Always returns 0.</summary>
    public int Send(string info)
    {
        if (_closed)
            return 0;
        var text = info.Replace("\n", "\r\n");
        if (!text.EndsWith("\r\n", StringComparison.Ordinal))
            text += "\r\n";
        var body = Encoding.UTF8.GetBytes(text);
        var wasIdle = _outputBuf.Count == 0;
        _outputBuf.Append(Encoding.ASCII.GetBytes(body.Length.ToString(CultureInfo.InvariantCulture) + " ")).Append(body);
        if (wasIdle)
            BeginSend();
        return 0;
    }

    public void Close() => _server.CloseSession(this);

    /// <summary>Closes the socket only; the failing receive then removes the session.</summary>
    public void CloseThis() => _socket.Close();

    public void Push(IoAction action) => _server.Push(action);

    internal void CloseSocket()
    {
        _closed = true;
        _socket.Close();
    }

    private void BeginReceive() =>
        RunSocketOperation(() => _socket.ReceiveAsync(new ArraySegment<byte>(_input), SocketFlags.None), OnReceived);

    private void OnReceived(int count)
    {
        if (_closed)
            return;
        if (count == 0)
        {
            Close();
            return;
        }
        _inputBuf.Append(_input, 0, count);
        if (DeliverLines(_inputBuf.Count - count))
            BeginReceive();
    }

    /// <summary>Delivers every complete line; false when the session was closed on the way.</summary>
    private bool DeliverLines(int firstNewByte)
    {
        var bytes = _inputBuf.ByteArray;
        var lineStart = 0;
        for (var i = firstNewByte; i < _inputBuf.Count; i++)
        {
            if (bytes[i] != (byte)'\n')
                continue;
            if (i - lineStart > _server.MaxLineLength)
                return CloseForLongLine();
            var line = Encoding.UTF8.GetString(bytes, lineStart, i - lineStart).Trim();
            lineStart = i + 1;
            _server.ClientRecvLine(this, line);
            if (_closed)
                return false;
        }
        if (lineStart > 0)
            _inputBuf.EraseAndCompact(lineStart, ReserveInputBufSize);
        return _inputBuf.Count <= _server.MaxLineLength || CloseForLongLine();
    }

    private bool CloseForLongLine()
    {
        Log.Warning($"debug console session {_id} sent a line longer than {_server.MaxLineLength} bytes; closing it");
        Close();
        return false;
    }

    private void BeginSend() =>
        RunSocketOperation(() => _socket.SendAsync(new ArraySegment<byte>(_outputBuf.ByteArray, 0, _outputBuf.Count), SocketFlags.None), OnSent);

    /// <summary>Starts a socket operation whose completion comes back through the server's queue; any failure closes the session.</summary>
    private void RunSocketOperation(Func<Task<int>> start, Action<int> completed)
    {
        Task<int> operation;
        try
        {
            operation = start();
        }
        catch (Exception)
        {
            Close();
            return;
        }
        operation.ContinueWith(done => Push(done.IsCompletedSuccessfully ? () => completed(done.Result) : Close), TaskScheduler.Default);
    }

    private void OnSent(int sent)
    {
        if (_closed)
            return;
        _outputBuf.EraseAndCompact(sent, ReserveOutputBufSize);
        if (_outputBuf.Count > 0)
            BeginSend();
    }
}
