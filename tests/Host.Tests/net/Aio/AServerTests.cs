using System.Net;
using System.Net.Sockets;
using System.Text;
using ADebugger;

namespace Host.Tests.net.Aio;

public sealed class AServerTests : IDisposable
{
    private readonly AServer _server = new(0);
    private readonly List<(AServerSession Session, bool IsAdd)> _changes = [];
    private readonly List<(int Id, string Line)> _lines = [];
    private readonly List<TcpClient> _clients = [];

    public AServerTests()
    {
        _server.OnClientAddRemove = (session, isAdd) => _changes.Add((session, isAdd));
        _server.OnClientRecvLine = (session, line) => _lines.Add((session.Id, line));
        _server.StartServer();
    }

    public void Dispose()
    {
        _server.CloseServer();
        foreach (var client in _clients)
            client.Dispose();
    }

    private (TcpClient Client, AServerSession Session) Connect()
    {
        var client = new TcpClient();
        _clients.Add(client);
        client.Connect(_server.LocalEndPoint!);
        client.ReceiveTimeout = 10_000;
        var added = _changes.Count(c => c.IsAdd);
        Pump.Until(() => _changes.Count(c => c.IsAdd) > added, _server.Process, "the new session");
        return (client, _changes.Last(c => c.IsAdd).Session);
    }

    private static void Write(TcpClient client, string text) => client.GetStream().Write(Encoding.UTF8.GetBytes(text));

    private static string ReadExactly(TcpClient client, int byteCount)
    {
        var bytes = new byte[byteCount];
        client.GetStream().ReadExactly(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The server's end is gone: the client reads the end of the stream or a reset.</summary>
    private static void AssertEnded(TcpClient client)
    {
        try
        {
            Assert.Equal(0, client.GetStream().Read(new byte[16]));
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
        }
    }

    private void PumpUntilLines(int count) => Pump.Until(() => _lines.Count >= count, _server.Process, "the lines");

    [Fact]
    public void The_console_listens_on_loopback_by_default()
    {
        Assert.Equal(IPAddress.Loopback, _server.LocalEndPoint!.Address);
        Assert.Equal(13010, new ADebugServer().Port);
        Assert.Equal("127.0.0.1", new ADebugServer().BindAddress);
    }

    [Fact]
    public void Every_line_of_one_packet_arrives_trimmed_and_in_order()
    {
        var (client, session) = Connect();

        Write(client, "  help\r\nlist all\nrest");
        PumpUntilLines(2);
        Write(client, "ed\n");
        PumpUntilLines(3);

        Assert.Equal(new[] { "help", "list all", "rested" }, _lines.Select(l => l.Line));
        Assert.All(_lines, l => Assert.Equal(session.Id, l.Id));
    }

    [Fact]
    public void A_line_sent_in_two_pieces_is_delivered_once()
    {
        var (client, _) = Connect();

        Write(client, "he");
        Write(client, "lp\n");
        PumpUntilLines(1);

        Assert.Equal("help", Assert.Single(_lines).Line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_longer_than_the_limit_closes_the_session(bool terminated)
    {
        _server.MaxLineLength = 32;
        var (client, session) = Connect();

        Write(client, "ok\n" + new string('x', 100) + (terminated ? "\n" : ""));
        Pump.Until(() => _changes.Contains((session, false)), _server.Process, "the session to close");

        Assert.Equal("ok", Assert.Single(_lines).Line);
        Assert.Equal(0, _server.GetSessionCount());
        AssertEnded(client);
    }

    [Theory]
    [InlineData("hi", "4 hi\r\n")]
    [InlineData("abc", "5 abc\r\n")]
    [InlineData("a\nb", "6 a\r\nb\r\n")]
    [InlineData("ok\r\n", "5 ok\r\r\n")]
    [InlineData("é", "4 é\r\n")]
    public void A_reply_is_its_byte_count_a_space_and_the_text_with_crlf_line_ends(string info, string wire)
    {
        var (client, session) = Connect();

        Assert.Equal(0, session.Send(info));
        _server.Process();

        Assert.Equal(wire, ReadExactly(client, Encoding.UTF8.GetByteCount(wire)));
    }

    [Fact]
    public void Replies_queued_while_one_is_sent_follow_in_order_and_broadcast_reaches_everyone()
    {
        var (first, session) = Connect();
        var (second, _) = Connect();

        session.Send("one");
        session.Send("two");
        _server.Broadcast("all");
        Pump.Until(() => first.Available >= 21 && second.Available >= 7, _server.Process, "both replies");

        Assert.Equal("5 one\r\n5 two\r\n5 all\r\n", ReadExactly(first, 21));
        Assert.Equal("5 all\r\n", ReadExactly(second, 7));
    }

    [Fact]
    public void Session_ids_count_up_and_a_client_that_leaves_is_removed()
    {
        var (first, firstSession) = Connect();
        first.Close();
        Pump.Until(() => _changes.Contains((firstSession, false)), _server.Process, "the first session to close");

        var (_, secondSession) = Connect();

        Assert.Equal((1, 2), (firstSession.Id, secondSession.Id));
        Assert.True(_server.hasClient);
        Assert.Equal(1, _server.GetSessionCount());
    }

    [Fact]
    public void Closing_a_session_from_the_owner_reports_its_removal_once()
    {
        var (client, session) = Connect();

        session.CloseThis();
        Pump.Until(() => _changes.Contains((session, false)), _server.Process, "the session to close");
        session.Close();

        Assert.Single(_changes, c => !c.IsAdd);
        AssertEnded(client);
    }

    [Fact]
    public void A_port_in_use_leaves_the_second_server_closed()
    {
        var second = new AServer(_server.LocalEndPoint!.Port);

        second.StartServer();

        Assert.Null(second.LocalEndPoint);
    }
}
