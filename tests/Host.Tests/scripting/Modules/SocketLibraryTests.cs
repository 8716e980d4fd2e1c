using System.Net;
using System.Net.Sockets;

namespace Host.Tests.scripting.Modules;

/// <summary>LuaSocket 3.1 calls against a loopback peer, with the results its users get from the library.</summary>
public class SocketLibraryTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static TheoryData<string, byte[], string> Exchanges => new()
    {
        // The prefix counts in n: 8 bytes complete receive(10, "ab").
        { "return assert(c:receive(10, 'ab'))", "12345678"u8.ToArray(), "ab12345678" },
        { "return assert(c:receive(2, 'abc'))", "x"u8.ToArray(), "abc" },
        // At the end of a closed stream "*a" and 0 report "closed".
        { "local d, e, p = c:receive('*a') return tostring(d) .. ',' .. e .. ',' .. p", [], "nil,closed," },
        { "local d, e = c:receive(0) return tostring(d) .. ',' .. e", [], "nil,closed" },
        { "local all = c:receive('*a') local d, e = c:receive('*a') return all .. ',' .. tostring(d) .. ',' .. e", "tail"u8.ToArray(), "tail,nil,closed" },
        { "c:close() local d, e = c:receive() local d0, e0 = c:receive(0) return tostring(d) .. ',' .. e .. ',' .. tostring(d0) .. ',' .. e0", "data\n"u8.ToArray(), "nil,closed,nil,closed" },
        { "return tostring(c:getoption('error')) .. ',' .. c:getfamily() .. ',' .. c.class", [], "nil,inet4,tcp{client}" },
        // LTN12 sources over the socket.
        { "return c:receive('*line') .. ',' .. c:receive('all')", "one\r\ntwo"u8.ToArray(), "one,two" },
        { "local src = socket.source('by-length', c, 5) return src() .. ',' .. tostring(src())", "hello world"u8.ToArray(), "hello,nil" },
        { "local src = socket.source('until-closed', c) return src() .. ',' .. tostring(src())", "data"u8.ToArray(), "data,nil" },
        { "local src = socket.source('http-chunked', c) return src() .. ',' .. src() .. ',' .. tostring(src())", "3\r\nabc\r\n2;x=y\r\nde\r\n0\r\n\r\n"u8.ToArray(), "abc,de,nil" },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public async Task Receives_from_a_peer_that_sends_then_closes(string chunk, byte[] sent, string expected)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var peer = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await stream.WriteAsync(sent);
            client.Client.Shutdown(SocketShutdown.Send);
            // Stay until the script closes its end; closing with unread bytes resets the connection, which is fine here.
            try { _ = await stream.ReadAsync(new byte[1]); }
            catch (IOException) { }
        });
        using var state = new ScriptState();
        state.Run($"socket = require 'socket' c = assert(socket.connect('127.0.0.1', {port})) c:settimeout(5)");
        var result = state.RunText(chunk);
        state.Run("c:close()");
        await peer.WaitAsync(Limit);
        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData("keep-open", "abcde", "1")]
    [InlineData("close-when-done", "abcde", "nil")]
    [InlineData("http-chunked", "3\r\nabc\r\n2\r\nde\r\n0\r\n\r\n", "nil")]
    public async Task Sinks_send_what_they_are_given_in_their_mode(string mode, string received, string openAfter)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var peer = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var reader = new StreamReader(client.GetStream());
            var all = new char[received.Length];
            await reader.ReadBlockAsync(all);
            return new string(all);
        });
        using var state = new ScriptState();
        var result = state.RunText($"""
            local socket = require "socket"
            local c = assert(socket.connect("127.0.0.1", {port}))
            c:settimeout(5)
            local sink = socket.sink("{mode}", c)
            assert(sink("abc")) assert(sink("de")) assert(sink(nil))
            return tostring(c:getfd() ~= -1 and 1 or nil)
            """);
        Assert.Equal(received, await peer.WaitAsync(Limit));
        Assert.Equal(openAfter, result);
    }

    public static TheoryData<string, string> Calls => new()
    {
        { "local m = socket.tcp() return m.class .. ',' .. tostring(m):match('^[^:]+')", "tcp{master},tcp{master}" },
        { "local s = assert(socket.bind('127.0.0.1', 0)) return s.class .. ',' .. tostring(s):match('^[^:]+')", "tcp{server},tcp{server}" },
        { "local u = socket.udp() local a = u.class u:setpeername('127.0.0.1', 9) return a .. ',' .. u.class .. ',' .. tostring(u):match('^[^:]+')", "udp{unconnected},udp{connected},udp{connected}" },
        // Every method of the family is on every object; the wrong state raises the class expected.
        { "local m = socket.tcp() return type(m.accept) .. type(m.send) .. type(m.shutdown) .. type(socket.udp().sendto) .. type(socket.udp().send)", "functionfunctionfunctionfunctionfunction" },
        { "return select(2, pcall(socket.tcp().accept, socket.tcp()))", "bad argument #1 to 'accept' (tcp{server} expected)" },
        { "return select(2, pcall(socket.udp().send, socket.udp(), 'x'))", "bad argument #1 to 'send' (udp{connected} expected)" },
        { "return select(2, pcall(socket.tcp().receive, socket.tcp()))", "bad argument #1 to 'receive' (tcp{client} expected)" },
        { "return select(2, pcall(socket.tcp().getsockname, socket.udp()))", "bad argument #1 to 'getsockname' (tcp{any} expected)" },
        { "return select(2, pcall(socket.udp().close, socket.tcp()))", "bad argument #1 to 'close' (udp{any} expected)" },
        // Timeouts: the mode's first letter counts; "total" bounds the whole call.
        { "local m = socket.tcp() m:settimeout(0.25, 'total') m:settimeout(2, 'block') local b, t = m:gettimeout() return b .. ',' .. t", "2.0,0.25" },
        { "return select(2, pcall(socket.tcp().settimeout, socket.tcp(), 1, 'x'))", "bad argument #3 to 'settimeout' (invalid timeout mode)" },
        { "local s = assert(socket.bind('127.0.0.1', 0)) s:settimeout(0.05, 'total') local t0 = socket.gettime() local c, e = s:accept() return tostring(c) .. ',' .. e .. ',' .. tostring(socket.gettime() - t0 < 2)", "nil,timeout,true" },
        { "return select(2, pcall(socket.select, 'x'))", "bad argument #1 to 'select' (table expected, got string)" },
        { "local names = assert(socket.dns.getnameinfo('127.0.0.1')) return type(names[1])", "string" },
        { "return select(2, pcall(socket.sink, 'nope', socket.tcp()))", "unknown sink mode 'nope'" },
        { "local u = socket.udp() u:setsockname('127.0.0.1', 0) return select(2, pcall(u.getoption, u, 'nope'))", "bad argument #2 to 'getoption' (unsupported option `nope')" },
        { "local u = socket.udp() assert(u:setsockname('127.0.0.1', 0)) local _, port = u:getsockname() u:setpeername('127.0.0.1', port) return tostring(u:send('')) .. ',' .. tostring(#u:receive())", "0,0" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Calls_give_the_library_results(string chunk, string expected)
    {
        using var state = new ScriptState();
        state.Run("socket = require 'socket'");
        Assert.Equal(expected, state.RunText(chunk));
    }

    [Fact]
    public void Setfd_refuses_a_descriptor_that_is_not_a_socket_and_leaves_the_file_alone()
    {
        var path = Path.GetTempFileName();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            using var state = new ScriptState();
            var fd = file.SafeFileHandle.DangerousGetHandle().ToInt64();
            var result = state.RunText($"""
                local socket = require "socket"
                local t = socket.tcp()
                local ok, err = pcall(t.setfd, t, {fd})
                t = nil
                collectgarbage() collectgarbage()
                return tostring(ok) .. "," .. err
                """);
            file.Write("still open"u8);
            file.Flush();
            Assert.Equal("false,invalid socket descriptor", result);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
