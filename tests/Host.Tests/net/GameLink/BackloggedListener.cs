using System.Net;
using System.Net.Sockets;

namespace Host.Tests.net.GameLink;

/// <summary>
/// A listener on 127.0.0.1 that never accepts and whose accept queue has been filled, so the system drops
/// further connection requests and a connect to it stays pending.
/// </summary>
internal sealed class BackloggedListener : IDisposable
{
    private static readonly TimeSpan FillerLimit = TimeSpan.FromMilliseconds(300);

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = new();

    public BackloggedListener()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        while (TryFill())
        {
            if (fillers.Count > 64)
                throw new InvalidOperationException("the accept queue never filled");
        }
    }

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public void Dispose()
    {
        foreach (var filler in fillers)
            filler.Dispose();
        listener.Dispose();
    }

    private bool TryFill()
    {
        var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        fillers.Add(filler);
        return filler.ConnectAsync(IPAddress.Loopback, Port).Wait(FillerLimit);
    }
}
