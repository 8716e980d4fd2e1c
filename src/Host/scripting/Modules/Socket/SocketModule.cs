using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>
/// The script module "socket.core" (also required as "socket"): LuaSocket's core interface over System.Net.Sockets.
/// Every open in an interpreter answers the same table.
/// </summary>
internal static unsafe class SocketModule
{
    public const string Version = "LuaSocket 3.1.0";

    private static ReadOnlySpan<byte> HelpersChunk => """
        local socket = ...
        local select, error, pcall, setmetatable, getmetatable, unpack = select, error, pcall, setmetatable, getmetatable, table.unpack
        local failure = {}
        function socket.skip(d, ...)
          return select(d + 1, ...)
        end
        function socket.newtry(finalizer)
          return function(...)
            if (...) then return ... end
            if finalizer then pcall(finalizer) end
            error(setmetatable({ (select(2, ...)) }, failure), 0)
          end
        end
        socket.try = socket.newtry()
        local function finish(ok, ...)
          if ok then return ... end
          local e = ...
          if getmetatable(e) == failure then return nil, e[1] end
          error(e, 0)
        end
        function socket.protect(f)
          return function(...) return finish(pcall(f, ...)) end
        end
        """u8;

    public static int Open(IntPtr L)
    {
        if (GetField(L, LUA_REGISTRYINDEX, "lunet.socket.module"u8) == LUA_TTABLE)
            return 1;
        lua_pop(L, 1);
        var id = ModuleStates.Attach(L, "lunet.socket.state"u8, () => new SocketState());
        lua_createtable(L, 0, 24);
        var module = lua_gettop(L);
        var functions = ScriptFunctions.Begin(L, id);
        CreateMetatables(L, functions);
        functions.Set(module, "gettime"u8, &GetTime);
        functions.Set(module, "sleep"u8, &Sleep);
        functions.Set(module, "select"u8, &Select);
        functions.Set(module, "tcp"u8, &Tcp);
        functions.Set(module, "tcp4"u8, &Tcp4);
        functions.Set(module, "tcp6"u8, &Tcp6);
        functions.Set(module, "udp"u8, &Udp);
        functions.Set(module, "udp4"u8, &Udp4);
        functions.Set(module, "udp6"u8, &Udp6);
        functions.Set(module, "connect"u8, &Connect);
        functions.Set(module, "connect4"u8, &Connect4);
        functions.Set(module, "connect6"u8, &Connect6);
        functions.Set(module, "bind"u8, &Bind);
        lua_createtable(L, 0, 5);
        functions.Set(-1, "toip"u8, &ToIp);
        functions.Set(-1, "tohostname"u8, &ToHostName);
        functions.Set(-1, "gethostname"u8, &GetHostName);
        functions.Set(-1, "getaddrinfo"u8, &GetAddrInfo);
        functions.Set(-1, "getnameinfo"u8, &GetNameInfo);
        SetField(L, module, "dns"u8);
        functions.End();
        lua_pushstring(L, Version);
        SetField(L, module, "_VERSION"u8);
        lua_pushinteger(L, 1024);
        SetField(L, module, "_SETSIZE"u8);
        lua_pushinteger(L, SocketState.DatagramSize);
        SetField(L, module, "_DATAGRAMSIZE"u8);
        lua_pushinteger(L, -1);
        SetField(L, module, "_SOCKETINVALID"u8);
        lua_pushboolean(L, 0);
        SetField(L, module, "_DEBUG"u8);
        lua_pushvalue(L, module);
        if (!RunChunk(L, HelpersChunk, "=socket.helpers\0"u8, 1, 0))
            throw new InvalidOperationException("socket helpers failed: " + ToText(L, -1));
        lua_pushvalue(L, module);
        if (!RunChunk(L, SocketStreams.Chunk, "=socket.streams\0"u8, 1, 0))
            throw new InvalidOperationException("socket sinks and sources failed: " + ToText(L, -1));
        lua_pushvalue(L, module);
        SetField(L, LUA_REGISTRYINDEX, "lunet.socket.module"u8);
        return 1;
    }

    /// <summary>
    /// One metatable per class, its __index holding the family's methods and the class name under "class". Each family
    /// gets its own copies of the methods, tagged with the family, so a tcp method refuses a udp object as LuaSocket does.
    /// </summary>
    private static void CreateMetatables(IntPtr L, ScriptFunctions functions)
    {
        var tcp = WrapFamily(L, functions, SocketMethods.AnyTcpClass);
        var udp = WrapFamily(L, functions, SocketMethods.AnyUdpClass);
        foreach (var socketClass in Enum.GetValues<SocketClass>())
        {
            fixed (byte* name = SocketClassNames.Of(socketClass))
                luaL_newmetatable(L, name);
            var metatable = lua_gettop(L);
            var isTcp = (SocketMethods.AnyTcpClass & (1 << (int)socketClass)) != 0;
            lua_createtable(L, 0, SocketMethods.All.Length + 1);
            lua_pushnil(L);
            while (lua_next(L, isTcp ? tcp : udp) != 0)
            {
                lua_pushvalue(L, -2);
                lua_insert(L, -2);
                lua_rawset(L, -4);
            }
            lua_pushbytes(L, SocketClassNames.Bare(socketClass));
            SetField(L, -2, "class"u8);
            SetField(L, metatable, "__index"u8);
            functions.SetPlain(metatable, "__gc"u8, &Collect);
            functions.SetPlain(metatable, "__tostring"u8, &Describe);
            lua_pop(L, 1);
        }
        lua_pop(L, 2);
    }

    /// <summary>Pushes a table of the family's methods, each tagged with the family; returns its index.</summary>
    private static int WrapFamily(IntPtr L, ScriptFunctions functions, int family)
    {
        lua_createtable(L, 0, SocketMethods.All.Length);
        var table = lua_gettop(L);
        foreach (var (name, function, classes) in SocketMethods.All)
        {
            if ((classes & family) != 0)
                functions.Set(table, System.Text.Encoding.ASCII.GetBytes(name), (delegate* unmanaged[Cdecl]<IntPtr, int>)function, family);
        }
        return table;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr L)
    {
        try
        {
            var state = ModuleStates.Find<SocketState>(L);
            if (state != null && state.Sockets.Remove(lua_touserdata(L, 1), out var socket))
                socket.Close();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Describe(IntPtr L)
    {
        try
        {
            var socket = ModuleStates.Find<SocketState>(L)?.Find(L, 1);
            var name = socket == null ? "socket" : SocketClassNames.Text(socket.Class);
            lua_pushstring(L, $"{name}: 0x{lua_topointer(L, 1):x}");
        }
        catch (Exception exception)
        {
            lua_pushstring(L, "socket: " + exception.Message);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetTime(IntPtr L) => SocketMethods.Run(L, &GetTimeBody);

    private static int GetTimeBody(IntPtr L, SocketState state)
    {
        lua_pushnumber(L, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Sleep(IntPtr L) => SocketMethods.Run(L, &SleepBody);

    private static int SleepBody(IntPtr L, SocketState state)
    {
        var seconds = ScriptArgs.Number(L, 1, "sleep");
        if (seconds > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Select(IntPtr L) => SocketMethods.Run(L, &SocketSelect.Select);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Tcp(IntPtr L) => SocketMethods.Run(L, &TcpBody);

    private static int TcpBody(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Tcp, AddressFamily.Unspecified);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Tcp4(IntPtr L) => SocketMethods.Run(L, &Tcp4Body);

    private static int Tcp4Body(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Tcp, AddressFamily.InterNetwork);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Tcp6(IntPtr L) => SocketMethods.Run(L, &Tcp6Body);

    private static int Tcp6Body(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Tcp, AddressFamily.InterNetworkV6);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Udp(IntPtr L) => SocketMethods.Run(L, &UdpBody);

    private static int UdpBody(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Udp, AddressFamily.Unspecified);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Udp4(IntPtr L) => SocketMethods.Run(L, &Udp4Body);

    private static int Udp4Body(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Udp, AddressFamily.InterNetwork);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Udp6(IntPtr L) => SocketMethods.Run(L, &Udp6Body);

    private static int Udp6Body(IntPtr L, SocketState state) => PushNew(L, state, ProtocolType.Udp, AddressFamily.InterNetworkV6);

    private static int PushNew(IntPtr L, SocketState state, ProtocolType protocol, AddressFamily family)
    {
        var socketClass = protocol == ProtocolType.Tcp ? SocketClass.TcpMaster : SocketClass.UdpUnconnected;
        ScriptSocket socket;
        try
        {
            socket = new ScriptSocket(protocol, socketClass, family);
        }
        catch (SocketException exception)
        {
            return SocketMethods.Fail(L, SocketErrors.Text(exception.SocketErrorCode));
        }
        state.Push(L, socket);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Connect(IntPtr L) => SocketMethods.Run(L, &ConnectBody);

    private static int ConnectBody(IntPtr L, SocketState state) => ConnectNew(L, state, SocketState.FamilyOf(ScriptArgs.OptionalText(L, 5, "connect")));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Connect4(IntPtr L) => SocketMethods.Run(L, &Connect4Body);

    private static int Connect4Body(IntPtr L, SocketState state) => ConnectNew(L, state, AddressFamily.InterNetwork);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Connect6(IntPtr L) => SocketMethods.Run(L, &Connect6Body);

    private static int Connect6Body(IntPtr L, SocketState state) => ConnectNew(L, state, AddressFamily.InterNetworkV6);

    /// <summary>socket.connect(address, port [, locaddr [, locport [, family]]]): a connected client or nil and the error.</summary>
    private static int ConnectNew(IntPtr L, SocketState state, AddressFamily family)
    {
        var host = ScriptArgs.Text(L, 1, "connect");
        var port = ScriptArgs.Port(L, 2, "connect");
        var localHost = ScriptArgs.OptionalText(L, 3, "connect");
        var localPort = ScriptArgs.OptionalPort(L, 4, "connect", 0);
        var socket = new ScriptSocket(ProtocolType.Tcp, SocketClass.TcpMaster, family);
        var error = localHost == null ? null : SocketMethods.BindTo(socket, localHost, localPort);
        error ??= SocketMethods.ConnectTo(socket, host, port);
        if (error != null)
        {
            socket.Close();
            return SocketMethods.Fail(L, error);
        }
        socket.Class = SocketClass.TcpClient;
        state.Push(L, socket);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bind(IntPtr L) => SocketMethods.Run(L, &BindBody);

    /// <summary>socket.bind(address, port [, backlog]): a listening server with reuseaddr set.</summary>
    private static int BindBody(IntPtr L, SocketState state)
    {
        var host = ScriptArgs.Text(L, 1, "bind");
        var port = ScriptArgs.Port(L, 2, "bind");
        var backlog = (int)ScriptArgs.OptionalInteger(L, 3, "bind", 32);
        var socket = new ScriptSocket(ProtocolType.Tcp, SocketClass.TcpMaster, AddressFamily.Unspecified);
        socket.ApplyOption(s => s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true));
        var error = SocketMethods.BindTo(socket, host, port);
        if (error == null)
        {
            try
            {
                socket.Handle!.Listen(backlog);
            }
            catch (SocketException exception)
            {
                error = SocketErrors.Text(exception.SocketErrorCode);
            }
        }
        if (error != null)
        {
            socket.Close();
            return SocketMethods.Fail(L, error);
        }
        socket.Class = SocketClass.TcpServer;
        state.Push(L, socket);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToIp(IntPtr L) => SocketMethods.Run(L, &ToIpBody);

    private static int ToIpBody(IntPtr L, SocketState state) => SocketDns.ToIp(L, ScriptArgs.Text(L, 1, "toip"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToHostName(IntPtr L) => SocketMethods.Run(L, &ToHostNameBody);

    private static int ToHostNameBody(IntPtr L, SocketState state) => SocketDns.ToHostName(L, ScriptArgs.Text(L, 1, "tohostname"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetHostName(IntPtr L) => SocketMethods.Run(L, &GetHostNameBody);

    private static int GetHostNameBody(IntPtr L, SocketState state)
    {
        lua_pushstring(L, System.Net.Dns.GetHostName());
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetAddrInfo(IntPtr L) => SocketMethods.Run(L, &GetAddrInfoBody);

    private static int GetAddrInfoBody(IntPtr L, SocketState state) => SocketDns.GetAddressInfo(L, ScriptArgs.Text(L, 1, "getaddrinfo"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetNameInfo(IntPtr L) => SocketMethods.Run(L, &GetNameInfoBody);

    private static int GetNameInfoBody(IntPtr L, SocketState state) => SocketDns.GetNameInfo(L, ScriptArgs.Text(L, 1, "getnameinfo"));
}
