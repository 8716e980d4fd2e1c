using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Lunet;

namespace Bench;

/// <summary>
/// Bursts of 100,000 messages of 256-byte bodies echoed by a loopback server: through the game link (send thread,
/// receive thread, swap and hand-over in the update, drained once per simulated frame into a real Lua "OnReceiveMsg")
/// against the floor, a bare loop over a socket pair set up the same way that writes the same bytes in one call and
/// cuts the frames on the reading side. The link's send messages are allocated before the timed region. Every burst
/// runs once per iteration, so both rows run in one job and the link's row gets its ratio to the floor.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SocketManagerBenchmark : IScriptFunctionLookup
{
    private const int Messages = 100_000;
    private const int BodyLength = 256;
    private const int FrameLength = BodyLength + SocketManager.MSG_HEAD_LENGTH;

    private readonly byte[] body = new byte[BodyLength];
    private readonly byte[] bareFrames = new byte[Messages * FrameLength];
    private readonly NetMessage[] outgoing = new NetMessage[Messages];
    private LuaEnv env = null!;
    private LuaFunction receivedCount = null!;
    private LuaFunction restart = null!;
    private LaunchModuleManager modules = null!;
    private SocketManager link = null!;
    private TcpListener listener = null!;
    private Thread linkEcho = null!;
    private Socket bareClient = null!;
    private Thread bareEcho = null!;

    [GlobalSetup]
    public void Setup()
    {
        new Random(1).NextBytes(body);
        for (var i = 0; i < Messages; i++)
            WriteFrame(bareFrames.AsSpan(i * FrameLength), i);
        env = new LuaEnv();
        env.DoString("""
            received, nextSequence, failures = 0, 0, 0
            function OnReceiveMsg(msgId, msgSequence, body, msgLength)
              if msgSequence ~= nextSequence or msgLength ~= #body then failures = failures + 1 end
              nextSequence = msgSequence + 1
              received = received + 1
            end
            function take() local n = received received = 0 return n end
            function restart() nextSequence, received = 0, 0 end
            """);
        receivedCount = env.Global.Get<LuaFunction>("take");
        restart = env.Global.Get<LuaFunction>("restart");
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        SetUpLink();
        SetUpBareLoop();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        link.doClose();
        bareClient.Dispose();
        linkEcho.Join();
        bareEcho.Join();
        listener.Stop();
        var failures = env.Global.Get<int>("failures");
        if (failures != 0)
            throw new InvalidOperationException($"{failures} messages reached OnReceiveMsg out of order or cut short");
        env.Dispose();
    }

    [IterationSetup(Target = nameof(GameLink))]
    public void AllocateMessages()
    {
        for (var i = 0; i < Messages; i++)
        {
            var message = outgoing[i] = NetMessagePool.Alloc(i, i, FrameLength);
            bareFrames.AsSpan(i * FrameLength, FrameLength).CopyTo(message.msgBody);
        }
        restart.Action();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int GameLink()
    {
        foreach (var message in outgoing)
            link.SendMsg(message);
        var received = 0;
        while (received < Messages)
        {
            modules.Update(0f, 0f);
            received += receivedCount.Func<int>();
        }
        return received;
    }

    /// <summary>The floor: the same bytes written with as few socket calls as the system takes, frames cut as they come.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int BareLoopOneWrite()
    {
        var writer = new Thread(() => SendAll(bareClient, bareFrames));
        writer.Start();
        var frames = ReadFrames(bareClient, Messages);
        writer.Join();
        return frames;
    }

    T? IScriptFunctionLookup.Get<T>(string name) where T : class => env.Global.Get<T?>(name);

    private void SetUpLink()
    {
        modules = new LaunchModuleManager();
        modules.Add<EventManager>();
        link = modules.Add<SocketManager>();
        link.ScriptFunctions = this;
        link.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        var server = listener.AcceptSocket();
        while (!link.IsConnect())
            modules.Update(0f, 0f);
        linkEcho = StartEcho(server);
    }

    private void SetUpBareLoop()
    {
        bareClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        bareClient.Connect(listener.LocalEndpoint);
        bareEcho = StartEcho(listener.AcceptSocket());
    }

    private void WriteFrame(Span<byte> frame, int i)
    {
        BinaryPrimitives.WriteInt32BigEndian(frame, BodyLength + 10);
        BinaryPrimitives.WriteInt16BigEndian(frame[4..], 0x5A5A);
        BinaryPrimitives.WriteInt32BigEndian(frame[6..], i);
        BinaryPrimitives.WriteInt32BigEndian(frame[10..], i);
        body.CopyTo(frame[SocketManager.MSG_HEAD_LENGTH..]);
    }

    /// <summary>Reads until <paramref name="count"/> frames have arrived, cutting them by their length fields.</summary>
    private static int ReadFrames(Socket socket, int count)
    {
        var buffer = new byte[SocketManager.MAX_RECEIVE_BUFFER];
        int filled = 0, frames = 0;
        while (frames < count)
        {
            filled += socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            var start = 0;
            while (filled - start >= SocketManager.MSG_HEAD_LENGTH)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start)) + SocketManager.MSG_BODY_LENGTH;
                if (length > filled - start)
                    break;
                start += length;
                frames++;
            }
            buffer.AsSpan(start, filled - start).CopyTo(buffer);
            filled -= start;
        }
        return frames;
    }

    private static Thread StartEcho(Socket server)
    {
        var echo = new Thread(() =>
        {
            var buffer = new byte[256 * 1024];
            try
            {
                int read;
                while ((read = server.Receive(buffer)) > 0)
                    SendAll(server, buffer.AsSpan(0, read));
            }
            catch (SocketException)
            {
            }
            server.Dispose();
        }) { IsBackground = true };
        echo.Start();
        return echo;
    }

    private static void SendAll(Socket socket, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
            bytes = bytes[socket.Send(bytes)..];
    }
}
