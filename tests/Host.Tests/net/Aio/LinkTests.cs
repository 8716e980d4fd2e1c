using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public sealed class LinkTests : IDisposable
{
    private readonly LinkPeer _peer = new();
    private readonly List<(int Type, byte[] Body)> _dispatched = [];
    private readonly List<(string Detail, string Reason)> _failures = [];
    private int _connectedCount;

    public void Dispose()
    {
        _peer.Dispose();
    }

    private Link NewLink(int outputBufferSize = 1 << 16)
    {
        var link = new Link(IPAddress.Loopback, _peer.Port, 1 << 16, 1 << 16, outputBufferSize);
        link.OnConnected = () => _connectedCount++;
        link.OnNetException = (detail, reason) => _failures.Add((detail, reason));
        link.OnRecvProtocol = (type, data) => _dispatched.Add((type, data.UnmarshalFixedSizeBytes(data.Remaining)));
        return link;
    }

    private Link Connected(int outputBufferSize = 1 << 16)
    {
        var link = NewLink(outputBufferSize);
        link.Connect();
        Pump.Until(() => link.ConnectState == ConnectState.Connected && _peer.IsConnected, () => Step(link), "the connection");
        return link;
    }

    private void Step(Link link)
    {
        link.Process(50);
        link.LateProcess();
        _peer.Poll();
    }

    private static OctetsStream Payload(byte[] bytes)
    {
        var stream = new OctetsStream();
        stream.Data.Append(bytes);
        return stream;
    }

    /// <summary>Repeated text with a random byte now and then: compressible, and not one long run.</summary>
    private static byte[] SemiRepeating(int length, int seed)
    {
        var random = new Random(seed);
        var text = Encoding.ASCII.GetBytes("The quick brown fox jumps over the lazy dog; ");
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
            bytes[i] = random.Next(100) == 0 ? (byte)random.Next(256) : text[i % text.Length];
        return bytes;
    }

    [Fact]
    public void Client_and_server_exchange_protocols_with_rc4_and_compression_after_the_key_exchange()
    {
        var link = Connected();
        var userName = Encoding.UTF8.GetBytes("captain");
        var token = Encoding.UTF8.GetBytes("token-1");
        var serverNonce = RandomNumberGenerator.GetBytes(16);

        var clientNonce = LinkHelper.GenKeyExchangeNonceAndSetInOutSecurity(link, userName, token, serverNonce);

        var password = MD5.HashData(LinkHelper.Concat(userName, token));
        _peer.Input = new Arc4Security { Parameter = new Octets(LinkHelper.GenerateKeyByPassword(userName, password, serverNonce)) };
        _peer.Output = new CompressArc4Security { Parameter = new Octets(LinkHelper.GenerateKeyByPassword(userName, password, clientNonce)) };

        var request = new OctetsStream().MarshalString("hello").MarshalInt(42);
        Assert.Equal(Link.SendOk, link.SendProtocol(5, request));
        Pump.Until(() => _peer.Frames.Count == 1, () => Step(link), "the frame at the peer");
        var sent = new OctetsStream(new Octets(_peer.Frames[0].Data));
        Assert.Equal((5, "hello", 42), (_peer.Frames[0].Type, sent.UnmarshalString(), sent.UnmarshalInt()));

        var large = SemiRepeating(30000, 1);
        var small = Encoding.ASCII.GetBytes("ack");
        var wire = _peer.Frame(700, large).Concat(_peer.Frame(8, small)).ToArray();
        _peer.SendRaw(wire[..(wire.Length / 3)]);
        _peer.SendRaw(wire[(wire.Length / 3)..]);
        Pump.Until(() => _dispatched.Count == 2, () => Step(link), "both frames");

        Assert.True(wire.Length < large.Length / 2, "the peer's frames travel compressed");
        Assert.Equal(700, _dispatched[0].Type);
        Assert.Equal(large, _dispatched[0].Body);
        Assert.Equal(8, _dispatched[1].Type);
        Assert.Equal(small, _dispatched[1].Body);
        Assert.Empty(_failures);
    }

    [Fact]
    public void A_frame_that_does_not_fit_the_output_buffer_is_refused_and_the_link_stays_up()
    {
        var link = Connected(outputBufferSize: 64);

        Assert.Equal(Link.SendBufferFull, link.SendProtocol(1, Payload(new byte[63])));
        Assert.Equal(Link.SendOk, link.SendProtocol(2, Payload(new byte[40])));
        Assert.Equal(Link.SendBufferFull, link.SendProtocol(3, Payload(new byte[40])));
        Pump.Until(() => _peer.Frames.Count == 1, () => Step(link), "the first frame at the peer");

        Assert.Equal(ConnectState.Connected, link.ConnectState);
        Assert.Equal(Link.SendOk, link.SendProtocol(4, Payload(new byte[62])));
        Pump.Until(() => _peer.Frames.Count == 2, () => Step(link), "the second frame at the peer");
        Assert.Equal(new[] { 2, 4 }, _peer.Frames.Select(f => f.Type));
        Assert.Empty(_failures);
    }

    [Fact]
    public void Sending_before_the_connection_is_up_returns_not_connected()
    {
        Assert.Equal(Link.SendNotConnected, NewLink().SendProtocol(1, Payload([1])));
    }

    [Fact]
    public void A_frame_split_inside_its_header_is_dispatched_after_the_rest_arrives()
    {
        var link = Connected();
        var wire = _peer.Frame(200, [1, 2, 3]);

        _peer.SendRaw(wire[..1]);
        for (var i = 0; i < 5; i++)
            Step(link);
        Assert.Empty(_dispatched);

        _peer.SendRaw(wire[1..]);
        Pump.Until(() => _dispatched.Count == 1, () => Step(link), "the dispatched frame");
        Assert.Equal(200, _dispatched[0].Type);
        Assert.Equal(new byte[] { 1, 2, 3 }, _dispatched[0].Body);
    }

    [Fact]
    public void Process_only_lets_its_type_through_and_keeps_the_others_queued_in_order()
    {
        var link = Connected();
        link.SetProcessOnly(7);

        _peer.SendRaw(_peer.Frame(3, [3]).Concat(_peer.Frame(7, [7])).ToArray());
        Pump.Until(() => _dispatched.Count == 1, () => Step(link), "the dispatched frame");
        Step(link);
        Assert.Equal(new[] { 7 }, _dispatched.Select(d => d.Type));

        link.SetProcessAll();
        link.Process(50);
        Assert.Equal(new[] { 7, 3 }, _dispatched.Select(d => d.Type));
    }

    [Fact]
    public void A_budget_of_zero_dispatches_nothing_and_a_pause_holds_messages()
    {
        var link = Connected();
        link.SetProcessPause();
        _peer.SendFrame(1, [1]);
        for (var i = 0; i < 5; i++)
            Step(link);
        Assert.Empty(_dispatched);

        link.SetProcessAll();
        link.Process(0);
        Assert.Empty(_dispatched);
        Pump.Until(() => _dispatched.Count == 1, () => Step(link), "the dispatched frame");
    }

    [Fact]
    public void The_peer_closing_the_connection_closes_the_link_with_the_receive_result()
    {
        var link = Connected();

        _peer.Disconnect();
        Pump.Until(() => _failures.Count > 0, () => link.Process(50), "the failure");

        Assert.Equal(("Socket.Receive received = 0", "ExceptionOnUpdate"), _failures.Single());
        Assert.Equal(ConnectState.Unconnected, link.ConnectState);
    }

    [Theory]
    [InlineData(0x1FFFFFF0, "frame too large: 536870896 bytes")]
    [InlineData(1 << 20, null)]
    public void A_frame_is_judged_by_its_declared_size_before_its_body_is_buffered(int declared, string? reason)
    {
        var link = Connected();
        var key = new byte[] { 9, 8, 7 };
        link.InputSecurity = key;
        _peer.Output = new CompressArc4Security { Parameter = new Octets(key) };
        var frame = new OctetsStream().MarshalSize(3).MarshalSize(declared);
        frame.Data.Append(new byte[Math.Min(declared, 4 << 20)]);

        // Zeros compress a thousandfold: megabytes of body arrive in a few kilobytes.
        _peer.SendRaw(_peer.Output.Update(frame.Data).GetBytes());
        _peer.SendRaw(_peer.Output.Update(new Octets()).GetBytes());
        Pump.Until(() => _failures.Count > 0 || _dispatched.Count > 0, () => Step(link), "the frame or the close");

        if (reason is null)
        {
            Assert.Equal((3, declared), (_dispatched.Single().Type, _dispatched[0].Body.Length));
            Assert.Empty(_failures);
            return;
        }
        Assert.Equal((reason, reason), _failures.Single());
        Assert.Equal(ConnectState.Unconnected, link.ConnectState);
        Assert.True(link.InputBufferCapacity < 1 << 20, $"input buffer of {link.InputBufferCapacity} bytes");
        Assert.Empty(_dispatched);
    }

    [Fact]
    public void Input_that_no_compressor_produces_closes_the_link_with_a_clear_reason()
    {
        var link = Connected();
        var key = new byte[] { 1, 2, 3, 4 };
        link.InputSecurity = key;
        _peer.Output = new Arc4Security { Parameter = new Octets(key) };

        // A copy code referring back before the start of the history, then the end code.
        _peer.SendRaw(_peer.Output.Update(new Octets(Utils.HexStringToBytes("f1400000"))).GetBytes());
        Pump.Until(() => _failures.Count > 0, () => Step(link), "the failure");

        Assert.StartsWith("MPPC copy out of range", _failures[0].Detail);
        Assert.Equal("ExceptionOnUpdate", _failures[0].Reason);
        Assert.Equal(ConnectState.Unconnected, link.ConnectState);
    }

    [Fact]
    public void A_refused_connect_is_reported_as_connect_failed()
    {
        int closedPort;
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            closedPort = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        var link = NewLink();
        link.Port = closedPort;

        link.Connect();
        Pump.Until(() => _failures.Count > 0, () => link.Process(50), "the failure");

        Assert.Equal("ConnectFailed", _failures.Single().Reason);
        Assert.Equal(ConnectState.Unconnected, link.ConnectState);
    }

    [Fact]
    public void Reconnecting_while_a_connect_runs_ignores_the_old_result()
    {
        var link = NewLink();

        link.Connect();
        link.Connect();
        Pump.Until(() => link.ConnectState == ConnectState.Connected, () => Step(link), "the connection");
        for (var i = 0; i < 5; i++)
            Step(link);

        Assert.Equal(1, _connectedCount);
        Assert.Empty(_failures);
        Assert.Equal(ConnectState.Connected, link.ConnectState);
    }

    [Fact]
    public void Close_returns_the_link_to_the_clear()
    {
        var link = Connected();
        link.OutputSecurity = [1, 2, 3];

        link.Close();
        link.Connect();
        Pump.Until(() => link.ConnectState == ConnectState.Connected && _peer.Accepted == 2, () => Step(link), "the second connection");
        link.SendProtocol(1, Payload(Encoding.ASCII.GetBytes("plain")));
        Pump.Until(() => _peer.Frames.Count == 1, () => Step(link), "the frame at the peer");

        Assert.Equal("plain", Encoding.ASCII.GetString(_peer.Frames[0].Data));
    }
}
