namespace Engine.Networking;

/// <summary>
/// An ICMP ping of one address, started on creation and polled from the main thread: <see cref="isDone"/> turns true
/// when the answer came, failed or <see cref="TimeoutMilliseconds"/> passed; <see cref="time"/> is then the round trip
/// in milliseconds, -1 for no answer.
/// </summary>
public sealed class Ping
{
    public const int TimeoutMilliseconds = 2000;

    private static IPingSender sender = new SystemPingSender();

    private volatile bool done;
    private int roundTrip = -1;

    public Ping(string address)
    {
        ip = address;
        _ = Run(sender, address);
    }

    /// <summary>Where pings go out; tests set their own.</summary>
    public static IPingSender Sender
    {
        get => sender;
        set => sender = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string ip { get; }

    public bool isDone => done;

    /// <summary>The round trip in milliseconds once done; -1 while running and for no answer.</summary>
    public int time => done ? Volatile.Read(ref roundTrip) : -1;

    private async Task Run(IPingSender via, string address)
    {
        var limit = TimeSpan.FromMilliseconds(TimeoutMilliseconds);
        var result = -1;
        try
        {
            var send = via.SendAsync(address, limit);
            // The sender's own time-out is not trusted: a ping that never answers still ends.
            if (await Task.WhenAny(send, Task.Delay(limit)).ConfigureAwait(false) == send)
                result = await send.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A sender that throws had no answer.
        }

        Volatile.Write(ref roundTrip, result < 0 ? -1 : result);
        done = true;
    }
}
