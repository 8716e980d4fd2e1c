using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Host.Tests.net.GameLink;

[Collection(EngineCollection.Name)]
public class SocketManagerTests
{
    private const int Connected = (int)EventId.NETWORK_SOCKET_CONNECT_SUCCESS;
    private const int Failed = (int)EventId.NETWORK_SOCKET_CONNECT_FAILURE;

    private static byte[] Body(int seed, int length)
    {
        var body = new byte[length];
        for (var i = 0; i < length; i++)
            body[i] = (byte)(seed * 31 + i);
        return body;
    }

    [Fact]
    public void A_sent_frame_reaches_the_server_exactly_and_the_reply_reaches_OnReceiveMsg_on_the_main_thread()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);

        link.Link.SendMsg(LinkHarness.Frame(1001, 7, [1, 2, 3, 4, 5], magic: 0x1234));
        var seen = server.ReadExactly(14 + 5);
        server.Write(FrameServer.Encode(2002, -8, [9, 8, 7]));
        link.PumpUntil(() => link.Messages.Count == 1, "the reply");

        Assert.Equal([0, 0, 0, 15, 0x12, 0x34, 0, 0, 0x03, 0xE9, 0, 0, 0, 7, 1, 2, 3, 4, 5], seen);
        var reply = link.Messages[0];
        Assert.Equal((2002, -8, 3, true), (reply.MsgId, reply.MsgSequence, reply.MsgLength, reply.OnMainThread));
        Assert.Equal([9, 8, 7], reply.Body);
        Assert.Equal([Connected], link.EventIds);
        Assert.True(link.Link.IsConnect());
    }

    [Fact]
    public async Task Ten_thousand_messages_each_way_arrive_complete_and_in_order()
    {
        const int count = 10_000;
        static int LengthOf(int i) => i % 1000 == 999 ? 3000 : i % 300;
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);
        var serverReads = Task.Run(() => Enumerable.Range(0, count).Select(_ => server.ReadFrame()).ToList());
        var serverWrites = Task.Run(() => WriteInRandomChunks(server, Enumerable.Range(0, count).SelectMany(i => FrameServer.Encode(i, -i, Body(i, LengthOf(i)))).ToArray()));

        for (var i = 0; i < count; i++)
            link.Link.SendMsg(LinkHarness.Frame(i, i * 2, Body(i, LengthOf(i)), magic: (short)i));
        link.PumpUntil(() => link.Messages.Count >= count, "10,000 messages");
        await serverWrites;

        Assert.Equal(Enumerable.Range(0, count).Select(i => (i, -i, LengthOf(i))), link.Messages.Select(m => (m.MsgId, m.MsgSequence, m.MsgLength)));
        Assert.All(link.Messages, m => Assert.Equal(Body(m.MsgId, m.MsgLength), m.Body ?? []));
        var frames = await serverReads;
        for (var i = 0; i < count; i++)
        {
            var (header, body) = frames[i];
            Assert.Equal((10 + LengthOf(i), (short)i, i, i * 2), ReadHeader(header));
            Assert.Equal(Body(i, LengthOf(i)), body);
        }
    }

    [Fact]
    public void A_frame_split_over_several_reads_is_held_until_complete_and_delivered_once()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);
        var frame = FrameServer.Encode(5, 6, Body(5, 100));

        server.Write(frame.AsSpan(0, 3));
        link.PumpFor(3);
        server.Write(frame.AsSpan(3, 30));
        link.PumpFor(3);
        Assert.Empty(link.Messages);
        server.Write(frame.AsSpan(33));
        link.PumpUntil(() => link.Messages.Count > 0, "the frame");
        link.PumpFor(3);

        var message = Assert.Single(link.Messages);
        Assert.Equal(Body(5, 100), message.Body);
    }

    [Fact]
    public void Several_frames_in_one_read_are_delivered_in_order_in_the_same_update()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);

        server.Write([.. FrameServer.Encode(1, 1, [1]), .. FrameServer.Encode(2, 2, []), .. FrameServer.Encode(3, 3, [3, 3])]);
        link.PumpUntil(() => link.Messages.Count > 0, "the frames");

        Assert.Equal([1, 2, 3], link.Messages.Select(m => m.MsgId));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(100, 128)]
    [InlineData(3000, 3000)]
    public void The_script_gets_the_pooled_body_array_with_the_body_length(int bodyLength, int? arrayLength)
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);

        server.Write(FrameServer.Encode(42, 1, Body(42, bodyLength)));
        link.PumpUntil(() => link.Messages.Count > 0, "the frame");

        var message = link.Messages[0];
        Assert.Equal((bodyLength, arrayLength), (message.MsgLength, message.ArrayLength));
        Assert.Equal(bodyLength == 0 ? null : Body(42, bodyLength), message.Body);
    }

    [Fact]
    public void A_failing_receive_function_costs_only_its_message()
    {
        using var log = new LogCapture();
        using var server = new FrameServer();
        using var link = new LinkHarness();
        var delivered = new List<int>();
        link.Receiver = (id, _, _, _) =>
        {
            if (id == 1)
                throw new InvalidOperationException("script failed");
            delivered.Add(id);
        };
        link.ConnectTo(server);

        server.Write([.. FrameServer.Encode(1, 1, [1]), .. FrameServer.Encode(2, 2, [2])]);
        link.PumpUntil(() => delivered.Count > 0, "the second message");

        Assert.Equal([2], delivered);
        Assert.Contains(log.Conditions, line => line.StartsWith("SocketManager UpdatePacket Error :script failed \n "));
        Assert.True(link.Link.IsConnect());
    }

    [Fact]
    public void The_server_closing_the_link_is_reported_with_event_3()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);

        server.ClosePeer();
        link.PumpUntilFailure();

        Assert.Equal(SocketManager.ServerClosedReason, link.Failure!.Value.UserData);
        Assert.False(link.Link.IsConnect());
        Assert.Equal(ESocket.Closed, link.Link.Status);
    }

    // An oversize frame's reason carries the bytes held when its length is read: the 15-byte frame before it and its own 34.
    [Theory]
    [InlineData(9, SocketManager.InvalidLengthReason + "9")]
    [InlineData(0, SocketManager.InvalidLengthReason + "0")]
    [InlineData(-1, SocketManager.InvalidLengthReason + "-1")]
    [InlineData(SocketManager.MAX_RECEIVE_BUFFER - 3, SocketManager.BufferTooSmallReason + "49")]
    [InlineData(int.MaxValue, SocketManager.BufferTooSmallReason + "49")]
    public void A_malformed_length_closes_the_link_with_event_3(int length, string reason)
    {
        using var log = new LogCapture();
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);
        var frame = FrameServer.Encode(1, 1, Body(1, 20));
        BinaryPrimitives.WriteInt32BigEndian(frame, length);

        server.Write([.. FrameServer.Encode(7, 7, [7]), .. frame]);
        link.PumpUntilFailure();

        Assert.Equal(reason, link.Failure!.Value.UserData);
        Assert.Equal([7], link.Messages.Select(m => m.MsgId));
        Assert.Equal(ESocket.Closed, link.Link.Status);
        Engine.Debug.DispatchPending();
        Assert.Contains(log.Conditions, line => line.StartsWith("SocketManager receive package err : " + reason));
    }

    [Fact]
    public void Connecting_to_a_closed_port_fails_with_event_3_and_the_link_can_connect_again()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();

        link.Link.Connect("127.0.0.1", ClosedPort());
        link.PumpUntilFailure();
        Assert.False(string.IsNullOrEmpty((string?)link.Failure!.Value.UserData));
        Assert.Equal(ESocket.Closed, link.Link.Status);

        link.ConnectTo(server);
        Assert.Equal([Failed, Connected], link.EventIds);
    }

    [Fact]
    public void A_connect_without_answer_times_out_after_3_seconds_of_frame_time_and_its_late_end_spares_the_next_link()
    {
        using var unanswering = new BackloggedListener();
        using var server = new FrameServer();
        using var link = new LinkHarness();

        link.Link.Connect("127.0.0.1", unanswering.Port);
        link.Frame(2.9f);
        Assert.Empty(link.Events);
        Assert.Equal(ESocket.Connecting, link.Link.Status);
        link.Frame(0.1f);

        Assert.Equal([(Failed, (object?)SocketManager.ConnectTimeOutReason)], link.Events);
        link.ConnectTo(server);
        link.PumpFor(5);
        Assert.Equal([Failed, Connected], link.EventIds);
        Assert.True(link.Link.IsConnect());
    }

    [Fact]
    public void A_host_that_cannot_be_looked_up_fails_with_event_3()
    {
        using var link = new LinkHarness();

        link.Link.Connect(new string('a', 300), 1);
        link.Frame();

        Assert.Equal([Failed], link.EventIds);
        Assert.Equal(ESocket.Closed, link.Link.Status);
    }

    [Fact]
    public void Disconnect_reports_its_reason_and_ForceDisconnect_and_a_new_Connect_close_silently()
    {
        using var first = new FrameServer();
        using var second = new FrameServer();
        using var third = new FrameServer();
        using var link = new LinkHarness();
        link.Link.Disconnect("not open");
        link.Link.ForceDisconnect();
        Assert.Empty(link.Events);

        link.ConnectTo(first);
        link.ConnectTo(second);
        Assert.Equal(0, first.Peer.Receive(new byte[1]));
        link.Link.ForceDisconnect();
        Assert.Equal(0, second.Peer.Receive(new byte[1]));
        link.ConnectTo(third);
        link.Link.Disconnect("bye");
        link.PumpFor(2);

        Assert.Equal([(Connected, null), (Connected, null), (Connected, null), (Failed, (object?)"bye")], link.Events);
    }

    [Fact]
    public void Messages_queued_while_closed_are_sent_after_the_connect_batched_around_a_large_frame()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        var large = Body(9, 3 * 1024 * 1024);
        foreach (var (id, body) in new[] { (1, Body(1, 10)), (2, Body(2, 2000)), (3, large), (4, Body(4, 1)) })
            link.Link.SendMsg(LinkHarness.Frame(id, id, body));

        link.ConnectTo(server);
        var frames = Enumerable.Range(0, 4).Select(_ => server.ReadFrame()).ToList();

        Assert.Equal([1, 2, 3, 4], frames.Select(f => ReadHeader(f.Header).MsgId));
        Assert.Equal(large, frames[2].Body);
        Assert.Equal(Body(4, 1), frames[3].Body);
    }

    [Theory]
    [InlineData(260, true, new[] { (int)EventId.NETWORK_FORCE_HEART_BEAT })]
    [InlineData(261, true, new[] { (int)EventId.RETURN_LOGIN })]
    [InlineData(261, false, new[] { (int)EventId.RETURN_LOGIN })]
    [InlineData(100, false, new int[0])]
    public void A_resume_after_a_long_pause_returns_to_login_and_otherwise_forces_a_heart_beat(int pausedSeconds, bool connected, int[] expected)
    {
        var clock = new ManualClock();
        _ = new EngineLoop(new HeadlessBackend(), clock);
        using var server = new FrameServer();
        using var link = new LinkHarness();
        if (connected)
            link.ConnectTo(server);
        link.Events.Clear();

        clock.Advance(1000);
        link.Link.OnAppPause(true);
        clock.Advance(pausedSeconds);
        link.Link.OnAppPause(false);

        Assert.Equal(expected, link.EventIds);
    }

    [Fact]
    public void Quitting_closes_the_link_without_an_event()
    {
        using var server = new FrameServer();
        using var link = new LinkHarness();
        link.ConnectTo(server);

        link.Link.OnAppQuit();
        link.PumpFor(2);

        Assert.Equal(0, server.Peer.Receive(new byte[1]));
        Assert.Equal([Connected], link.EventIds);
        Assert.Equal(ESocket.Closed, link.Link.Status);
    }

    private static (int Length, short Magic, int MsgId, int MsgSequence) ReadHeader(byte[] header) => (
        BinaryPrimitives.ReadInt32BigEndian(header),
        BinaryPrimitives.ReadInt16BigEndian(header.AsSpan(4)),
        BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(6)),
        BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(10)));

    /// <summary>Writes in chunks of 1 byte to 64 KiB, now and then pausing, so frames split across reads and share reads.</summary>
    private static void WriteInRandomChunks(FrameServer server, byte[] bytes)
    {
        var random = new System.Random(7);
        for (var offset = 0; offset < bytes.Length;)
        {
            var length = Math.Min(bytes.Length - offset, random.Next(4) == 0 ? random.Next(1, 20) : random.Next(1, 65536));
            server.Write(bytes.AsSpan(offset, length));
            offset += length;
            if (random.Next(8) == 0)
                Thread.Sleep(1);
        }
    }

    private static int ClosedPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
