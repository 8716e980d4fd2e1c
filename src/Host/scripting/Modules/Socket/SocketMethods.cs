using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>The methods of the socket objects; each class's metatable offers the subset LuaSocket gives it.</summary>
internal static unsafe class SocketMethods
{
    private const int Master = 1 << (int)SocketClass.TcpMaster;
    private const int Client = 1 << (int)SocketClass.TcpClient;
    private const int Server = 1 << (int)SocketClass.TcpServer;
    private const int Unconnected = 1 << (int)SocketClass.UdpUnconnected;
    private const int Connected = 1 << (int)SocketClass.UdpConnected;
    private const int AnyTcp = Master | Client | Server;
    private const int AnyUdp = Unconnected | Connected;

    public const int AnyTcpClass = AnyTcp;
    public const int AnyUdpClass = AnyUdp;

    /// <summary>
    /// Method name, implementation and the classes it works for. As in LuaSocket, every object of a family (tcp, udp)
    /// carries all of the family's methods; one called in the wrong state raises the class it expects.
    /// </summary>
    public static readonly (string Name, IntPtr Function, int Classes)[] All =
    [
        ("accept", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Accept, Server),
        ("bind", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Bind, Master),
        ("close", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Close, AnyTcp | AnyUdp),
        ("connect", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Connect, Master),
        ("dirty", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Dirty, AnyTcp | AnyUdp),
        ("getfamily", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetFamily, AnyTcp | AnyUdp),
        ("getfd", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetFd, AnyTcp | AnyUdp),
        ("getoption", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetOption, AnyTcp | AnyUdp),
        ("getpeername", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetPeerName, Client | Connected),
        ("getsockname", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetSockName, AnyTcp | AnyUdp),
        ("getstats", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetStats, AnyTcp),
        ("gettimeout", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&GetTimeout, AnyTcp | AnyUdp),
        ("listen", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Listen, Master),
        ("receive", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Receive, Client | AnyUdp),
        ("receivefrom", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ReceiveFrom, Unconnected),
        ("send", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Send, Client | Connected),
        ("sendto", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SendTo, Unconnected),
        ("setfd", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetFd, AnyTcp | AnyUdp),
        ("setoption", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetOption, AnyTcp | AnyUdp),
        ("setpeername", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetPeerName, Master | AnyUdp),
        ("setsockname", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetSockName, Master | Unconnected),
        ("setstats", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetStats, AnyTcp),
        ("settimeout", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetTimeout, AnyTcp | AnyUdp),
        ("shutdown", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Shutdown, Client),
    ];

    public static int Run(IntPtr L, delegate*<IntPtr, SocketState, int> body) => ScriptFunctions.Run(L, body);

    /// <summary>nil and the error text, LuaSocket's failure result.</summary>
    public static int Fail(IntPtr L, string error)
    {
        lua_pushnil(L);
        lua_pushstring(L, error);
        return 2;
    }

    public static int One(IntPtr L)
    {
        lua_pushinteger(L, 1);
        return 1;
    }

    private static ScriptSocket Self(IntPtr L, SocketState state, string method, int classes)
    {
        // The family tag the method's copy carries (see SocketModule.CreateMetatables).
        var family = (int)lua_tointegerx(L, lua_upvalueindex(2), null);
        if (family != 0)
            classes &= family;
        var socket = state.Find(L, 1);
        if (socket == null || (classes & (1 << (int)socket.Class)) == 0)
            throw new ScriptError($"bad argument #1 to '{method}' ({ExpectedClass(classes, socket)} expected)");
        return socket;
    }

    /// <summary>LuaSocket's name for what a method takes: one class, or the family's group "tcp{any}", "udp{any}".</summary>
    private static string ExpectedClass(int classes, ScriptSocket? socket)
    {
        var family = (classes & AnyTcp) == 0 || ((classes & AnyUdp) != 0 && socket?.Protocol == ProtocolType.Udp) ? AnyUdp : AnyTcp;
        var wanted = classes & family;
        if (wanted == family)
            return family == AnyTcp ? "tcp{any}" : "udp{any}";
        foreach (var socketClass in Enum.GetValues<SocketClass>())
        {
            if ((wanted & (1 << (int)socketClass)) != 0)
                return SocketClassNames.Text(socketClass);
        }
        return "socket";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Accept(IntPtr L) => Run(L, &AcceptBody);

    private static int AcceptBody(IntPtr L, SocketState state)
    {
        var server = Self(L, state, "accept", Server);
        var listener = server.Handle;
        if (listener == null)
            return Fail(L, SocketErrors.Closed);
        server.Timeout.Start();
        while (true)
        {
            try
            {
                var accepted = listener.Accept();
                var client = new ScriptSocket(accepted, SocketClass.TcpClient);
                state.Push(L, client);
                return 1;
            }
            catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.Interrupted)
            {
                if (!server.Wait(SelectMode.SelectRead))
                    return Fail(L, SocketErrors.Timeout);
            }
            catch (SocketException exception)
            {
                return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bind(IntPtr L) => Run(L, &BindBody);

    private static int BindBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "bind", Master);
        var error = BindTo(socket, ScriptArgs.Text(L, 2, "bind"), ScriptArgs.Port(L, 3, "bind"));
        return error == null ? One(L) : Fail(L, error);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetSockName(IntPtr L) => Run(L, &SetSockNameBody);

    private static int SetSockNameBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "setsockname", Master | Unconnected);
        var error = BindTo(socket, ScriptArgs.Text(L, 2, "setsockname"), ScriptArgs.Port(L, 3, "setsockname"));
        return error == null ? One(L) : Fail(L, error);
    }

    /// <summary>Binds to the first resolved address that works.</summary>
    public static string? BindTo(ScriptSocket socket, string host, int port)
    {
        if (socket.IsClosed)
            return SocketErrors.Closed;
        var family = socket.Handle?.AddressFamily ?? AddressFamily.Unspecified;
        if (host == "*" && family == AddressFamily.Unspecified)
            family = AddressFamily.InterNetwork;
        var addresses = SocketAddresses.Resolve(host, family);
        if (addresses.Length == 0)
            return "host not found";
        string? error = null;
        foreach (var address in addresses)
        {
            try
            {
                socket.Create(address.AddressFamily).Bind(new IPEndPoint(address, port));
                return null;
            }
            catch (SocketException exception)
            {
                error = SocketErrors.Text(exception.SocketErrorCode);
            }
        }
        return error;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Close(IntPtr L) => Run(L, &CloseBody);

    private static int CloseBody(IntPtr L, SocketState state)
    {
        Self(L, state, "close", AnyTcp | AnyUdp).Close();
        return One(L);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Connect(IntPtr L) => Run(L, &ConnectBody);

    private static int ConnectBody(IntPtr L, SocketState state)
    {
        return ConnectMaster(L, Self(L, state, "connect", Master), "connect");
    }

    private static int ConnectMaster(IntPtr L, ScriptSocket socket, string method)
    {
        var error = ConnectTo(socket, ScriptArgs.Text(L, 2, method), ScriptArgs.Port(L, 3, method));
        // A connect left in progress (timeout) still makes a client: the script may select on it for writing.
        if (error == null || error == SocketErrors.Timeout)
            SocketState.SetClass(L, 1, socket, SocketClass.TcpClient);
        return error == null ? One(L) : Fail(L, error);
    }

    /// <summary>Tries the resolved addresses in order until one connects; with a zero timeout only the first.</summary>
    public static string? ConnectTo(ScriptSocket socket, string host, int port)
    {
        if (socket.IsClosed)
            return SocketErrors.Closed;
        var family = socket.Handle?.AddressFamily ?? AddressFamily.Unspecified;
        var addresses = SocketAddresses.Resolve(host, family);
        if (addresses.Length == 0)
            return "host not found";
        socket.Timeout.Start();
        string? error = null;
        foreach (var address in addresses)
        {
            var created = socket.Handle == null;
            error = ConnectOnce(socket, socket.Create(address.AddressFamily), new IPEndPoint(address, port));
            if (error == null || error == SocketErrors.Timeout)
                return error;
            if (created)
                socket.Replace(null);
            if (socket.Timeout.Block == 0)
                break;
        }
        return error;
    }

    private static string? ConnectOnce(ScriptSocket socket, System.Net.Sockets.Socket handle, IPEndPoint endPoint)
    {
        try
        {
            handle.Connect(endPoint);
            return null;
        }
        catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress or SocketError.AlreadyInProgress)
        {
            if (!socket.Wait(SelectMode.SelectWrite))
                return SocketErrors.Timeout;
            var status = (int)handle.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
            return status == 0 ? null : SocketErrors.Text((SocketError)status);
        }
        catch (SocketException exception)
        {
            return SocketErrors.Text(exception.SocketErrorCode);
        }
        catch (InvalidOperationException)
        {
            return "already connected";
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dirty(IntPtr L) => Run(L, &DirtyBody);

    private static int DirtyBody(IntPtr L, SocketState state)
    {
        lua_pushboolean(L, Self(L, state, "dirty", AnyTcp | AnyUdp).IsDirty ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetFamily(IntPtr L) => Run(L, &GetFamilyBody);

    private static int GetFamilyBody(IntPtr L, SocketState state)
    {
        var handle = Self(L, state, "getfamily", AnyTcp | AnyUdp).Handle;
        lua_pushstring(L, handle?.AddressFamily == AddressFamily.InterNetworkV6 ? "inet6" : "inet4");
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetFd(IntPtr L) => Run(L, &GetFdBody);

    private static int GetFdBody(IntPtr L, SocketState state)
    {
        var handle = Self(L, state, "getfd", AnyTcp | AnyUdp).Handle;
        lua_pushinteger(L, handle == null ? -1 : handle.Handle.ToInt64());
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetFd(IntPtr L) => Run(L, &SetFdBody);

    private static int SetFdBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "setfd", AnyTcp | AnyUdp);
        var fd = ScriptArgs.Integer(L, 2, "setfd");
        var current = socket.Handle;
        if (current != null && current.Handle.ToInt64() == fd)
            return 0;
        if (current != null)
            state.Detached[current.Handle.ToInt64()] = current;
        if (fd < 0)
            socket.Replace(null);
        else if (state.Detached.Remove(fd, out var adopted))
            socket.Replace(adopted);
        else
            socket.Replace(Adopt(fd));
        return 0;
    }

    /// <summary>
    /// Takes over a descriptor the script names, after the system's socket option query confirms it is a socket:
    /// the object closes what it holds, and a file's descriptor must not be closed under its owner.
    /// </summary>
    private static System.Net.Sockets.Socket Adopt(long fd)
    {
        try
        {
            using var probe = new System.Net.Sockets.Socket(new SafeSocketHandle((IntPtr)fd, ownsHandle: false));
            _ = probe.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Type);
        }
        catch (SocketException)
        {
            throw new ScriptError("invalid socket descriptor");
        }
        return new System.Net.Sockets.Socket(new SafeSocketHandle((IntPtr)fd, ownsHandle: true));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetOption(IntPtr L) => Run(L, &GetOptionBody);

    private static int GetOptionBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "getoption", AnyTcp | AnyUdp);
        var name = ScriptArgs.Text(L, 2, "getoption");
        if (socket.Handle == null)
            return Fail(L, SocketErrors.Closed);
        try
        {
            return SocketOptions.Push(L, socket.Handle, name);
        }
        catch (SocketException exception)
        {
            return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetOption(IntPtr L) => Run(L, &SetOptionBody);

    private static int SetOptionBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "setoption", AnyTcp | AnyUdp);
        var name = ScriptArgs.Text(L, 2, "setoption");
        if (socket.IsClosed)
            return Fail(L, SocketErrors.Closed);
        try
        {
            socket.ApplyOption(SocketOptions.Setter(L, name, 3, socket.Protocol == ProtocolType.Tcp));
            return One(L);
        }
        catch (SocketException exception)
        {
            return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetPeerName(IntPtr L) => Run(L, &GetPeerNameBody);

    private static int GetPeerNameBody(IntPtr L, SocketState state)
    {
        return PushEndPoint(L, Self(L, state, "getpeername", Client | Connected), peer: true);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetSockName(IntPtr L) => Run(L, &GetSockNameBody);

    private static int GetSockNameBody(IntPtr L, SocketState state)
    {
        return PushEndPoint(L, Self(L, state, "getsockname", AnyTcp | AnyUdp), peer: false);
    }

    private static int PushEndPoint(IntPtr L, ScriptSocket socket, bool peer)
    {
        try
        {
            return SocketAddresses.Push(L, peer ? socket.Handle?.RemoteEndPoint : socket.Handle?.LocalEndPoint);
        }
        catch (SocketException exception)
        {
            return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetStats(IntPtr L) => Run(L, &GetStatsBody);

    private static int GetStatsBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "getstats", AnyTcp);
        lua_pushinteger(L, socket.Received);
        lua_pushinteger(L, socket.Sent);
        lua_pushnumber(L, socket.Age);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetStats(IntPtr L) => Run(L, &SetStatsBody);

    private static int SetStatsBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "setstats", AnyTcp);
        socket.Received = ScriptArgs.Integer(L, 2, "setstats");
        socket.Sent = ScriptArgs.Integer(L, 3, "setstats");
        socket.Age = ScriptArgs.Number(L, 4, "setstats");
        return One(L);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetTimeout(IntPtr L) => Run(L, &GetTimeoutBody);

    private static int GetTimeoutBody(IntPtr L, SocketState state)
    {
        var timeout = Self(L, state, "gettimeout", AnyTcp | AnyUdp).Timeout;
        lua_pushnumber(L, timeout.Block);
        lua_pushnumber(L, timeout.Total);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetTimeout(IntPtr L) => Run(L, &SetTimeoutBody);

    private static int SetTimeoutBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "settimeout", AnyTcp | AnyUdp);
        var seconds = IsNil(L, 2) ? -1 : ScriptArgs.Number(L, 2, "settimeout");
        // LuaSocket reads only the mode's first letter: "b"/"block", "t"/"total" ("r" is an old name of "t").
        var mode = ScriptArgs.OptionalText(L, 3, "settimeout") ?? "b";
        var letter = mode.Length == 0 ? '\0' : mode[0];
        if (letter is not ('b' or 't' or 'r'))
            throw new ScriptError("bad argument #3 to 'settimeout' (invalid timeout mode)");
        socket.Timeout.Set(seconds < 0 ? -1 : seconds, letter != 'b');
        return One(L);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Listen(IntPtr L) => Run(L, &ListenBody);

    private static int ListenBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "listen", Master);
        var backlog = (int)ScriptArgs.OptionalInteger(L, 2, "listen", 32);
        if (socket.Handle == null)
            return Fail(L, socket.IsClosed ? SocketErrors.Closed : "socket not bound");
        try
        {
            socket.Handle.Listen(backlog);
        }
        catch (SocketException exception)
        {
            return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
        SocketState.SetClass(L, 1, socket, SocketClass.TcpServer);
        return One(L);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Receive(IntPtr L) => Run(L, &ReceiveBody);

    private static int ReceiveBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "receive", Client | AnyUdp);
        if (socket.Protocol == ProtocolType.Udp)
            return ReceiveDatagram(L, state, socket, false);
        var output = state.Received;
        output.Clear();
        if (!IsNil(L, 3))
            output.Add(ScriptArgs.Bytes(L, 3, "receive"));
        socket.Timeout.Start();
        string? error = null;
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            // LuaSocket 3 counts the prefix in n: it reads only what the prefix lacks.
            var count = ScriptArgs.Number(L, 2, "receive");
            if (count < 0)
                throw new ScriptError("bad argument #2 to 'receive' (invalid receive pattern)");
            var wanted = (long)Math.Min(count, int.MaxValue);
            if (output.Count == 0 || output.Count < wanted)
                error = socket.ReceiveCount(output, wanted - output.Count);
        }
        else
        {
            // As LuaSocket: a leading "*" is optional and only the next letter counts ("*l", "line", "a").
            var pattern = IsNil(L, 2) ? "*l" : ScriptArgs.Text(L, 2, "receive");
            var letter = pattern.StartsWith('*') ? pattern[1..] : pattern;
            error = (letter.Length > 0 ? letter[0] : '\0') switch
            {
                'l' => socket.ReceiveLine(output),
                'a' => socket.ReceiveAll(output),
                _ => throw new ScriptError("bad argument #2 to 'receive' (invalid receive pattern)"),
            };
        }
        if (error == null)
        {
            lua_pushbytes(L, output.Span);
            return 1;
        }
        lua_pushnil(L);
        lua_pushstring(L, error);
        lua_pushbytes(L, output.Span);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReceiveFrom(IntPtr L) => Run(L, &ReceiveFromBody);

    private static int ReceiveFromBody(IntPtr L, SocketState state)
    {
        return ReceiveDatagram(L, state, Self(L, state, "receivefrom", Unconnected), true);
    }

    private static int ReceiveDatagram(IntPtr L, SocketState state, ScriptSocket socket, bool wantSender)
    {
        var size = (int)Math.Clamp(ScriptArgs.OptionalInteger(L, 2, "receive", SocketState.DatagramSize), 0, SocketState.MaxDatagram);
        socket.Timeout.Start();
        var error = socket.ReceiveDatagram(state.Datagram, out var count, wantSender, out var from);
        if (error != null)
            return Fail(L, error);
        lua_pushbytes(L, state.Datagram.AsSpan(0, Math.Min(count, size)));
        if (!wantSender || from == null)
            return 1;
        lua_pushstring(L, from.Address.ToString());
        lua_pushinteger(L, from.Port);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Send(IntPtr L) => Run(L, &SendBody);

    private static int SendBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "send", Client | Connected);
        var data = ScriptArgs.Bytes(L, 2, "send");
        if (socket.Protocol == ProtocolType.Udp)
            return SendDatagram(L, socket, data, null);
        var (first, last) = ScriptArgs.SubRange(data.Length, ScriptArgs.OptionalInteger(L, 3, "send", 1), ScriptArgs.OptionalInteger(L, 4, "send", -1));
        socket.Timeout.Start();
        var span = first <= last ? data.Slice((int)first - 1, (int)(last - first + 1)) : default;
        var error = socket.Send(span, out var sent);
        var lastSent = first - 1 + sent;
        if (error == null)
        {
            lua_pushinteger(L, lastSent);
            return 1;
        }
        lua_pushnil(L);
        lua_pushstring(L, error);
        lua_pushinteger(L, lastSent);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SendTo(IntPtr L) => Run(L, &SendToBody);

    private static int SendToBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "sendto", Unconnected);
        var data = ScriptArgs.Bytes(L, 2, "sendto");
        var ip = ScriptArgs.Text(L, 3, "sendto");
        var port = ScriptArgs.Port(L, 4, "sendto");
        if (!IPAddress.TryParse(ip, out var address))
            return Fail(L, "host not found");
        return SendDatagram(L, socket, data, new IPEndPoint(address, port));
    }

    private static int SendDatagram(IntPtr L, ScriptSocket socket, ReadOnlySpan<byte> data, IPEndPoint? to)
    {
        if (socket.IsClosed)
            return Fail(L, SocketErrors.Closed);
        try
        {
            var handle = to == null ? socket.Handle : socket.Create(to.AddressFamily);
            if (handle == null)
                return Fail(L, SocketErrors.Closed);
            var sent = to == null ? handle.Send(data, SocketFlags.None) : handle.SendTo(data, SocketFlags.None, to);
            socket.Sent += sent;
            // LuaSocket 3.1 answers the count the system sent, so a zero-length datagram gives 0.
            lua_pushinteger(L, sent);
            return 1;
        }
        catch (SocketException exception)
        {
            return Fail(L, exception.SocketErrorCode == SocketError.ConnectionReset ? "connection refused" : SocketErrors.Text(exception.SocketErrorCode));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetPeerName(IntPtr L) => Run(L, &SetPeerNameBody);

    private static int SetPeerNameBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "setpeername", Master | AnyUdp);
        if (socket.Protocol == ProtocolType.Tcp)
            return ConnectMaster(L, socket, "setpeername");
        var host = ScriptArgs.Text(L, 2, "setpeername");
        if (socket.IsClosed)
            return Fail(L, SocketErrors.Closed);
        if (host == "*")
        {
            if (socket.Class == SocketClass.UdpConnected)
                Disconnect(socket);
            SocketState.SetClass(L, 1, socket, SocketClass.UdpUnconnected);
            return One(L);
        }
        var port = ScriptArgs.Port(L, 3, "setpeername");
        var addresses = SocketAddresses.Resolve(host, socket.Handle?.AddressFamily ?? AddressFamily.Unspecified);
        if (addresses.Length == 0)
            return Fail(L, "host not found");
        try
        {
            socket.Create(addresses[0].AddressFamily).Connect(new IPEndPoint(addresses[0], port));
        }
        catch (SocketException exception)
        {
            return Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
        SocketState.SetClass(L, 1, socket, SocketClass.UdpConnected);
        return One(L);
    }

    /// <summary>A UDP socket cannot drop its peer portably: a fresh one takes over the same local address.</summary>
    private static void Disconnect(ScriptSocket socket)
    {
        var old = socket.Handle;
        if (old == null)
            return;
        var local = old.LocalEndPoint;
        socket.Replace(null);
        old.Dispose();
        var fresh = socket.Create(old.AddressFamily);
        if (local != null)
            fresh.Bind(local);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Shutdown(IntPtr L) => Run(L, &ShutdownBody);

    private static int ShutdownBody(IntPtr L, SocketState state)
    {
        var socket = Self(L, state, "shutdown", Client);
        var how = (ScriptArgs.OptionalText(L, 2, "shutdown") ?? "both") switch
        {
            "both" => SocketShutdown.Both,
            "send" => SocketShutdown.Send,
            "receive" => SocketShutdown.Receive,
            var other => throw new ScriptError($"bad argument #2 to 'shutdown' (invalid option '{other}')"),
        };
        try
        {
            socket.Handle?.Shutdown(how);
        }
        catch (SocketException)
        {
            // LuaSocket's shutdown always answers 1, also for a socket that is not connected.
        }
        return One(L);
    }
}
