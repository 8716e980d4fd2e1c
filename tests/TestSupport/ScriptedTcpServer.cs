using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A TCP server on 127.0.0.1 that plays a fixed part on every connection, for peers an HTTP server cannot imitate:
/// one that lies about its body's length, or one that accepts and never answers.
/// </summary>
public sealed class ScriptedTcpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = new();
    private readonly Func<NetworkStream, CancellationToken, Task> play;
    private int accepted;

    public ScriptedTcpServer(Func<NetworkStream, CancellationToken, Task> play)
    {
        this.play = play;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public int Accepted => Volatile.Read(ref accepted);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers every request with <paramref name="head"/> (status line and headers) and then <paramref name="body"/>, and closes.</summary>
    public static ScriptedTcpServer Answering(string head, byte[] body) => new(async (stream, token) =>
    {
        await ReadRequestHead(stream, token);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"), token);
        await stream.WriteAsync(body, token);
    });

    /// <summary>Accepts and holds every connection open without a byte of answer.</summary>
    public static ScriptedTcpServer Silent() => new((_, token) => Task.Delay(Timeout.Infinite, token));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }

    private static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, token) == 1)
            seen.Append((char)one[0]);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            Interlocked.Increment(ref accepted);
            lock (clients)
                clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            await play(client.GetStream(), stop.Token);
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            return;
        }
        catch (IOException)
        {
        }
        client.Dispose();
    }
}
