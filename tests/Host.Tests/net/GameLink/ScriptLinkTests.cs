using System.Buffers.Binary;
using Engine;
using Host.Tests.scripting;
using Lunet;
using Lunet.Modules.Pb;

namespace Host.Tests.net.GameLink;

/// <summary>The game link driven from the script host's environment: "SendMsg" through the binding, "OnReceiveMsg" called back, bodies in pb.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScriptLinkTests : IDisposable
{
    private const string Schema = """
        syntax = "proto3";
        package game;
        message Login { string name = 1; int32 level = 2; repeated int32 ships = 3; }
        """;

    private const string Prelude = """
        pb = require "pb"
        assert(pb.load(schema))
        got = {}
        function OnReceiveMsg(id, seq, body, len)
            got[#got + 1] = { id = id, seq = seq, len = len, size = body and #body or -1, body = body and body:sub(1, len) }
        end
        """;

    private readonly FrameServer server = new();
    private readonly ScriptHost host = new();
    private readonly LinkHarness link;

    public ScriptLinkTests()
    {
        link = new LinkHarness(LaunchModuleManager.Instance!);
        Env.Global.Set("schema", ProtoCompiler.CompileToDescriptorSet(Schema));
        Env.Global.Set("link", link.Link);
        Env.DoString(Prelude);
        link.ConnectTo(server);
    }

    private LuaEnv Env => host.Env;

    public void Dispose()
    {
        link.Dispose();
        host.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_script_message_goes_out_framed_and_the_reply_decodes_back_to_the_table()
    {
        Env.DoString("""
            sent = pb.encode("game.Login", { name = "captain", level = 42, ships = { 3, 1, 2 } })
            link:SendMsg(1001, 0x1234, 7, #sent, sent)
            """);
        var sent = Env.Global.Get<byte[]>("sent");
        var (header, body) = server.ReadFrame();
        server.Write(FrameServer.Encode(2002, 8, body));
        link.PumpUntil(() => Received() > 0, "the reply");

        Assert.Equal(new byte[] { 0, 0, 0, (byte)(10 + sent.Length), 0x12, 0x34, 0, 0, 0x03, 0xE9, 0, 0, 0, 7 }, header);
        Assert.Equal(sent, body);
        Assert.Equal("2002 8 true captain 42 3,1,2", Env.DoString("""
            local m = got[1]
            local t = assert(pb.decode("game.Login", m.body))
            return table.concat({ m.id, m.seq, tostring(m.len == #m.body), t.name, t.level, table.concat(t.ships, ",") }, " ")
            """)[0]);
    }

    [Fact]
    public void A_short_body_is_padded_with_zeros_and_an_empty_body_arrives_as_nil()
    {
        Env.DoString("link:SendMsg(5, 0, 1, 6, 'abc') link:SendMsg(6, 0, 2, 0, '')");
        var (_, padded) = server.ReadFrame();
        var (_, empty) = server.ReadFrame();
        server.Write(FrameServer.Encode(6, 2, []));
        link.PumpUntil(() => Received() > 0, "the empty message");

        Assert.Equal("abc\0\0\0"u8.ToArray(), padded);
        Assert.Empty(empty);
        Assert.Equal("0 -1 nil", Env.DoString("return got[1].len .. ' ' .. got[1].size .. ' ' .. tostring(got[1].body)")[0]);
    }

    [Theory]
    [InlineData("link:SendMsg(1, 0, 1, 2, 'abc')", "a body of 3 bytes is longer than the body length 2")]
    [InlineData("link:SendMsg(1, 0, 1, -1, '')", "the body length must not be negative")]
    public void A_body_that_does_not_fit_its_length_raises_a_script_error_and_sends_nothing(string call, string error)
    {
        var failure = Assert.ThrowsAny<Exception>(() => Env.DoString(call));
        Env.DoString("link:SendMsg(2, 0, 2, 1, 'x')");

        Assert.Contains(error, failure.Message);
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(server.ReadFrame().Header.AsSpan(6)));
    }

    [Fact]
    public void A_body_that_is_not_a_string_is_refused_with_an_error_line_even_with_errors_switched_off()
    {
        using var log = new LogCapture();
        var errorSwitch = Log._isOpenError;
        Log._isOpenError = false;
        try
        {
            Env.DoString("link:SendMsg(1, 0, 1, 2, 42) link:SendMsg(2, 0, 2, 1, 'x')");
        }
        finally
        {
            Log._isOpenError = errorSwitch;
        }

        Assert.Contains(log.Lines, line => line is { Condition: "SocketManager.SendMsg: invalid arguments, the body must be a string", Type: LogType.Error });
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(server.ReadFrame().Header.AsSpan(6)));
    }

    [Fact]
    public void The_scripts_reach_the_links_operations_by_name()
    {
        var answers = Env.DoString("""
            local connected, updatable = link:IsConnect(), link.Updatable
            local errors = link.listSendError
            link:Disconnect("from the script")
            return connected, updatable, errors.Count, link:IsConnect()
            """);

        Assert.Equal(new object?[] { true, true, 0L, false }, answers);
        Assert.Equal((int)EventId.NETWORK_SOCKET_CONNECT_FAILURE, link.Events[^1].Id);
        Assert.Equal("from the script", link.Events[^1].UserData);
    }

    [Fact]
    public void A_burst_of_100000_messages_arrives_whole_and_in_order_in_the_script()
    {
        const int count = 100_000;
        Env.DoString("""
            burst = { count = 0, faults = 0 }
            function OnReceiveMsg(id, seq, body, len)
                local ok = id == seq + 1 and seq == burst.count
                if len == 0 then
                    ok = ok and body == nil
                else
                    local size = #body
                    ok = ok and size >= len and body:byte(1) == seq % 256 and body:byte(len) == (seq + len - 1) % 256
                        and (size == len or body:byte(size) == 0)
                end
                if not ok then burst.faults = burst.faults + 1 end
                burst.count = burst.count + 1
            end
            """);
        using var frames = new MemoryStream();
        for (var i = 0; i < count; i++)
            frames.Write(FrameServer.Encode(i + 1, i, BurstBody(i)));

        server.Write(frames.ToArray());
        link.PumpUntil(() => (long)Env.DoString("return burst.count")[0]! == count, "the whole burst");

        Assert.Equal(0L, Env.DoString("return burst.faults")[0]);
    }

    /// <summary>Bodies of every pooled size class, empty ones and some beyond the pooled sizes; byte k is (i + k) mod 256.</summary>
    private static byte[] BurstBody(int i)
    {
        var length = i % 1000 == 999 ? 3000 : i % 300;
        var body = new byte[length];
        for (var k = 0; k < length; k++)
            body[k] = (byte)(i + k);
        return body;
    }

    private long Received() => (long)Env.DoString("return #got")[0]!;
}
