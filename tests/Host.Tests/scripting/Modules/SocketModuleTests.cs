using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests.scripting.Modules;

public class SocketModuleTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Tcp_client_exchanges_lines_with_a_host_listener()
    {
        using var listener = StartListener(out var port);
        var server = Task.Run(async () =>
        {
            using var peer = await listener.AcceptTcpClientAsync();
            using var stream = peer.GetStream();
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var line = await reader.ReadLineAsync();
            var reply = Encoding.UTF8.GetBytes($"echo {line}\r\nbinary\0tail");
            await stream.WriteAsync(reply);
        });
        using var state = new ScriptState();
        var result = state.RunText($$"""
            local socket = require "socket"
            local c = assert(socket.connect("127.0.0.1", {{port}}))
            c:settimeout(5)
            assert(c:send("hello\n") == 6)
            local line = assert(c:receive("*l"))
            local six = assert(c:receive(7))
            local rest = assert(c:receive("*a"))
            c:close()
            return line .. "|" .. six:sub(1, 6) .. six:byte(7) .. "|" .. rest
            """);
        await server.WaitAsync(Limit);
        Assert.Equal("echo hello|binary0|tail", result);
    }

    [Fact]
    public async Task Receive_reports_timeout_and_closed_with_the_partial_data()
    {
        using var listener = StartListener(out var port);
        var server = Task.Run(async () =>
        {
            using var peer = await listener.AcceptTcpClientAsync();
            var stream = peer.GetStream();
            await stream.WriteAsync("par"u8.ToArray());
            await stream.ReadExactlyAsync(new byte[3]);
            await stream.WriteAsync("tial"u8.ToArray());
            peer.Client.Shutdown(SocketShutdown.Both);
        });
        using var state = new ScriptState();
        var result = state.RunText($$"""
            local socket = require "socket"
            local c = assert(socket.connect("127.0.0.1", {{port}}))
            assert(#socket.select({ c }, nil, 5) == 1, "the first bytes never came")
            c:settimeout(0.05)
            local none, timeout, partial = c:receive("*l", "pre-")
            c:send("go\n")
            c:settimeout(5)
            local none2, closed, partial2 = c:receive("*l")
            return tostring(none) .. "," .. timeout .. "," .. partial .. "," .. tostring(none2) .. "," .. closed .. "," .. partial2
            """);
        await server.WaitAsync(Limit);
        Assert.Equal("nil,timeout,pre-par,nil,closed,tial", result);
    }

    [Fact]
    public void Select_reports_a_readable_server_and_a_writable_client_as_array_and_set()
    {
        using var state = new ScriptState();
        state.Run("""
            socket = require "socket"
            server = assert(socket.bind("127.0.0.1", 0))
            server:settimeout(0)
            local r, w, err = socket.select({ server }, nil, 0)
            assert(#r == 0 and err == "timeout", "idle server must time out")
            """);
        var port = int.Parse(state.RunText("local _, port = server:getsockname() return tostring(port)")!);
        using var peer = new TcpClient();
        peer.Connect(IPAddress.Loopback, port);
        var result = state.RunText("""
            local r = socket.select({ "ignored", server }, {}, 5)
            local client = assert(server:accept())
            local _, w = socket.select(nil, { client }, 5)
            return table.concat({ #r, tostring(r[server]), tostring(r[1] == server), #w, tostring(w[client]),
              tostring(client):match("^tcp{client}: 0x") and "client" or tostring(client), tostring(server):sub(1, 11) }, ",")
            """);
        Assert.Equal("1,1,true,1,1,client,tcp{server}", result);
    }

    [Fact]
    public void Connect_to_a_closed_port_is_refused_and_nonblocking_connect_completes_through_select()
    {
        int closedPort;
        using (var probe = StartListener(out closedPort))
        {
        }
        using var listener = StartListener(out var port);
        using var state = new ScriptState();
        var result = state.RunText($$"""
            local socket = require "socket"
            local none, err = socket.connect("127.0.0.1", {{closedPort}})
            local c = socket.tcp()
            c:settimeout(0)
            local ok, pending = c:connect("127.0.0.1", {{port}})
            local _, w = socket.select(nil, { c }, 5)
            c:settimeout(5)
            return tostring(none) .. "," .. err .. "," .. tostring(ok or pending) .. "," .. #w .. "," .. tostring(c:send("x"))
            """);
        Assert.Matches("^nil,connection refused,(1|timeout),1,1$", result);
    }

    [Fact]
    public void Udp_datagrams_travel_both_ways_and_receive_times_out()
    {
        using var host = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var hostPort = ((IPEndPoint)host.Client.LocalEndPoint!).Port;
        using var state = new ScriptState();
        state.Run($$"""
            socket = require "socket"
            u = assert(socket.udp())
            assert(u:setsockname("127.0.0.1", 0))
            u:settimeout(0.05)
            local none, err = u:receive()
            assert(none == nil and err == "timeout", tostring(err))
            u:settimeout(5)
            assert(u:sendto("ping", "127.0.0.1", {{hostPort}}) == 4)
            """);
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal("ping", Encoding.UTF8.GetString(host.Receive(ref from)));
        host.Send("pong!"u8.ToArray(), from);
        var result = state.RunText($$"""
            local data, ip, port = u:receivefrom()
            assert(u:setpeername("127.0.0.1", {{hostPort}}))
            local kind = tostring(u):match("^[^:]+")
            assert(u:send("again") == 5)
            return data .. "," .. ip .. "," .. tostring(port == {{hostPort}}) .. "," .. kind
            """);
        Assert.Equal("pong!,127.0.0.1,true,udp{connected}", result);
        Assert.Equal("again", Encoding.UTF8.GetString(host.Receive(ref from)));
    }

    [Fact]
    public void Module_helpers_behave_as_documented()
    {
        using var state = new ScriptState();
        var result = state.RunText("""
            local socket = require "socket"
            assert(socket == require "socket.core")
            local a, b = socket.skip(1, "x", "y", "z")
            local f = socket.protect(function(v) return socket.try(v, "failed here") end)
            local none, message = f(false)
            local ip = socket.dns.toip("127.0.0.1")
            local t0 = socket.gettime()
            socket.sleep(0.01)
            local ok = pcall(socket.protect(function() error("plain") end))
            return table.concat({ a, b, tostring(none), message, ip, tostring(socket.gettime() > t0), tostring(ok), socket._VERSION }, ",")
            """);
        Assert.Equal("y,z,nil,failed here,127.0.0.1,true,false,LuaSocket 3.1.0", result);
    }

    [Fact]
    public void Methods_check_their_object_class()
    {
        using var state = new ScriptState();
        var message = state.RunExpectingError("""
            local socket = require "socket"
            local master = socket.tcp()
            local send = getmetatable(socket.bind("127.0.0.1", 0)).__index.accept
            send(master)
            """);
        Assert.Equal("test:4: bad argument #1 to 'accept' (tcp{server} expected)", message);
    }

    [Theory]
    [InlineData("socket.connect('127.0.0.1', 70000)", "connect")]
    [InlineData("socket.connect('127.0.0.1', 4294967376)", "connect")]
    [InlineData("socket.bind('127.0.0.1', -1)", "bind")]
    [InlineData("socket.udp():sendto('x', '127.0.0.1', 65536)", "sendto")]
    public void A_port_outside_0_to_65535_is_a_bad_argument(string call, string function)
    {
        using var state = new ScriptState();
        var message = state.RunExpectingError("local socket = require 'socket'\n" + call);
        Assert.EndsWith($"to '{function}' (port out of range)", message);
    }

    [Fact]
    public void A_collected_socket_object_closes_its_socket()
    {
        using var state = new ScriptState();
        var result = state.RunText("""
            local socket = require "socket"
            local server = assert(socket.tcp4())
            assert(server:bind("127.0.0.1", 0))
            assert(server:listen())
            local _, port = server:getsockname()
            -- A connection waiting in the listener's queue is dropped when the listener closes: what its client reads
            -- shows the close whatever else takes the freed port meanwhile.
            local client = assert(socket.tcp4())
            assert(client:connect("127.0.0.1", port))
            server = nil
            collectgarbage()
            collectgarbage()
            client:settimeout(5)
            local line, err = client:receive()
            client:close()
            return tostring(line) .. "," .. tostring(err)
            """);
        Assert.Equal("nil,closed", result);
    }

    private static TcpListener StartListener(out int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return listener;
    }
}
