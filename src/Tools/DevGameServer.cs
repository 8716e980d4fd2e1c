using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;

namespace Tools;

/// <summary>
/// A development game server on 127.0.0.1 speaking the game link's frames: a 14-byte big-endian header (length of
/// what follows = 10 + body length, 16-bit mark, 32-bit message id, 32-bit sequence), then the body. A login gets
/// result 0 and the configuration version "1|{configVersion}", a heartbeat gets the server time, both under the
/// request's id and sequence; other ids are only logged. A frame whose length is below 10 or too large closes the
/// connection.
/// </summary>
public sealed class DevGameServer : IAsyncDisposable, IDisposable
{
    /// <summary>One received frame (or a closed connection, id 0) as the server saw it: the id, the sequence and what it did.</summary>
    public sealed record LoggedMessage(int MessageId, int Sequence, string Note);

    public const int HeaderLength = 14;

    /// <summary>The game link's receive buffer is 2 MiB; a frame it could not hold is a broken peer.</summary>
    public const int MaxFrameLength = 2 * 1024 * 1024;

    private const int MinLengthField = HeaderLength - 4;

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentQueue<LoggedMessage> messages = new();
    private readonly ConcurrentDictionary<TcpClient, Task> connections = new();
    private readonly Task acceptLoop;
    private int disposed;

    private DevGameServer(string configVersion, int port)
    {
        ConfigVersion = configVersion;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptAsync);
    }

    /// <summary>The configuration version a login reply names, after "1|".</summary>
    public string ConfigVersion { get; }

    public string Host => IPAddress.Loopback.ToString();

    /// <summary>The port the system picked when 0 was asked for.</summary>
    public int Port { get; }

    /// <summary>Server time in milliseconds since 1970-01-01 UTC, as heartbeats and logins report it.</summary>
    public Func<long> Clock { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public IReadOnlyList<LoggedMessage> Messages => messages.ToArray();

    /// <summary>Whether each logged message is also written to the console.</summary>
    public bool Echo { get; set; }

    public static DevGameServer Start(string configVersion, int port = 0) => new(configVersion, port);

    /// <summary>One whole frame: header then body.</summary>
    public static byte[] Frame(int messageId, int sequence, ReadOnlySpan<byte> body, short mark = 0)
    {
        var frame = new byte[HeaderLength + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, MinLengthField + body.Length);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), mark);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(6), messageId);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(10), sequence);
        body.CopyTo(frame.AsSpan(HeaderLength));
        return frame;
    }

    /// <summary>Stops the server; a second call does nothing, so a test can take it down before its owner disposes it.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        await stopping.CancelAsync();
        listener.Stop();
        foreach (var client in connections.Keys)
            client.Dispose();
        await Task.WhenAll(connections.Values.Append(acceptLoop)).ContinueWith(_ => { }, TaskScheduler.Default);
        stopping.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            connections[client] = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using (client)
                await ServeFramesAsync(client.GetStream());
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidProtocolBufferException)
        {
            Log(new LoggedMessage(0, 0, $"connection closed: {e.Message}"));
        }
        finally
        {
            connections.TryRemove(client, out _);
        }
    }

    private async Task ServeFramesAsync(NetworkStream stream)
    {
        var header = new byte[HeaderLength];
        while (await ReadExactlyOrEndAsync(stream, header.AsMemory(0, 4)))
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(header);
            if (length < MinLengthField || length > MaxFrameLength - 4)
            {
                Log(new LoggedMessage(0, 0, $"bad frame length {length}, connection closed"));
                return;
            }
            await stream.ReadExactlyAsync(header.AsMemory(4, MinLengthField), stopping.Token);
            var body = new byte[length - MinLengthField];
            await stream.ReadExactlyAsync(body, stopping.Token);
            var messageId = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(6));
            var sequence = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(10));
            var reply = Answer(messageId, sequence, body);
            if (reply is not null)
                await stream.WriteAsync(Frame(messageId, sequence, reply), stopping.Token);
        }
    }

    /// <summary>The reply body for one request, or null when the id has no reply.</summary>
    private byte[]? Answer(int messageId, int sequence, byte[] body)
    {
        switch (messageId)
        {
            case DevGameSchema.LoginId:
                var login = DevGameSchema.ReadLoginRequest(body);
                var reply = new DevGameSchema.LoginReply(0, "1|" + ConfigVersion, Clock());
                Log(new LoggedMessage(messageId, sequence, $"login of \"{login.Account}\" (app {login.AppVersion}), config version {reply.ConfigVersion}"));
                return DevGameSchema.WriteLoginReply(reply);
            case DevGameSchema.HeartbeatId:
                var now = Clock();
                Log(new LoggedMessage(messageId, sequence, $"heartbeat, server time {now}"));
                return DevGameSchema.WriteHeartbeat(now);
            default:
                Log(new LoggedMessage(messageId, sequence, $"unhandled message of {body.Length} bytes"));
                return null;
        }
    }

    private void Log(LoggedMessage message)
    {
        messages.Enqueue(message);
        if (Echo)
            Console.WriteLine($"game: id {message.MessageId} seq {message.Sequence}: {message.Note}");
    }

    /// <summary>Fills the buffer; false when the peer closed before its first byte.</summary>
    private async Task<bool> ReadExactlyOrEndAsync(NetworkStream stream, Memory<byte> buffer)
    {
        var read = await stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, stopping.Token);
        if (read == 0)
            return false;
        if (read < buffer.Length)
            throw new EndOfStreamException("the peer closed inside a frame header");
        return true;
    }
}
