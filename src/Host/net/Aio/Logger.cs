using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Aio;

/// <summary>
/// Sends log lines as UDP datagrams to a log collector. Lines are queued from any thread and sent only inside
/// <see cref="Process"/>, under a time budget; a line whose first send cannot start waits for a retry, which the
/// next successful send pulls back into the queue. Every line dropped for good is told to <see cref="OnError"/>.
/// </summary>
public class Logger
{
    public const int ActionCapacity = 256;
    public const int RetryCapacity = 128;

    /// <summary>Told of every line that is dropped or fails for good, with the error when there is one.</summary>
    public Action<string, Exception?>? OnError;

    private readonly UdpClient _sender;
    private readonly string _remoteIp;
    private readonly int _remotePort;
    private IPEndPoint? _remoteEp;
    private bool _enable;
    private readonly ConcurrentQueue<IoAction> _ioactions = new();
    private readonly Stopwatch _frameWatcher = new();
    private readonly Queue<string> _retrys = new(RetryCapacity);
    private string _identification = "null";

    public Logger(string remoteIp, int remotePort, bool enable)
    {
        _remoteIp = remoteIp;
        _remotePort = remotePort;
        _sender = new UdpClient();
        Enable = enable;
    }

    public bool Enable
    {
        get => _enable;
        set
        {
            if (_enable && !value)
                DropPending();
            _enable = value;
        }
    }

    /// <summary>The collector's endpoint, parsed from the settings on first use.</summary>
    public IPEndPoint RemoteEp => _remoteEp ??= new IPEndPoint(IPAddress.Parse(_remoteIp), _remotePort);

    public void SetIdentification(string? identification) => _identification = identification ?? "null";

    public void Log(string message, Exception? exception)
    {
        if (!_enable)
            return;
        Enqueue(FormatLine(message, exception), true);
    }

    public void Enqueue(string msg, bool firstTry)
    {
        if (_ioactions.Count < ActionCapacity)
            _ioactions.Enqueue(() => DoSend(msg, firstTry));
        else
            OnError?.Invoke(msg, null);
    }

    public void Process(long maxMilliseconds)
    {
        if (!_enable)
            return;
        _frameWatcher.Restart();
        while (_frameWatcher.ElapsedMilliseconds < maxMilliseconds && _ioactions.TryDequeue(out var action))
            action();
    }

    /// <summary>Drops what is still queued and closes the socket; the logger sends nothing afterwards.</summary>
    public void Close()
    {
        _enable = false;
        DropPending();
        _sender.Close();
    }

    private string FormatLine(string message, Exception? exception)
    {
        var time = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        var line = $"{_identification}@{time}@{message}";
        return exception is null ? line : $"{line}@{exception}";
    }

    private void DropPending()
    {
        _ioactions.Clear();
        _retrys.Clear();
    }

    private void DoSend(string msg, bool firstTry)
    {
        Task<int> send;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(msg);
            send = _sender.SendAsync(bytes, bytes.Length, RemoteEp);
        }
        catch (Exception e)
        {
            OnSendNotStarted(msg, firstTry, e);
            return;
        }
        send.ContinueWith(done => _ioactions.Enqueue(() => OnSendCompleted(msg, done)), TaskScheduler.Default);
    }

    private void OnSendNotStarted(string msg, bool firstTry, Exception error)
    {
        if (!firstTry)
        {
            OnError?.Invoke(msg, error);
            return;
        }
        if (_retrys.Count >= RetryCapacity)
            OnError?.Invoke(_retrys.Dequeue(), null);
        _retrys.Enqueue(msg);
    }

    private void OnSendCompleted(string msg, Task<int> send)
    {
        if (send.Exception is { } failure)
        {
            // A send that fails on the way is not tried again, so the line is lost: say so.
            OnError?.Invoke(msg, failure.InnerException ?? failure);
            return;
        }
        while (_ioactions.Count < ActionCapacity && _retrys.TryDequeue(out var line))
            _ioactions.Enqueue(() => DoSend(line, false));
    }
}
