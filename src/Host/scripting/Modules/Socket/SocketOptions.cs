using System.Net;
using System.Net.Sockets;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>The option names of setoption and getoption and their system socket options.</summary>
internal static class SocketOptions
{
    /// <summary>Reads the option value at <paramref name="value"/> and returns how to apply it, or throws for unknown names.</summary>
    public static Action<System.Net.Sockets.Socket> Setter(IntPtr L, string name, int value, bool isTcp)
    {
        switch (name)
        {
            case "keepalive": return Flag(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, lua_toboolean(L, value) != 0);
            case "reuseaddr": return Flag(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, lua_toboolean(L, value) != 0);
            case "ipv6-v6only": return Flag(SocketOptionLevel.IPv6, SocketOptionName.IPv6Only, lua_toboolean(L, value) != 0);
            case "tcp-nodelay" when isTcp:
                var noDelay = lua_toboolean(L, value) != 0;
                return s => s.NoDelay = noDelay;
            case "linger" when isTcp:
                var linger = ReadLinger(L, value);
                return s => s.LingerState = linger;
            case "broadcast" when !isTcp: return Flag(SocketOptionLevel.Socket, SocketOptionName.Broadcast, lua_toboolean(L, value) != 0);
            case "dontroute" when !isTcp: return Flag(SocketOptionLevel.Socket, SocketOptionName.DontRoute, lua_toboolean(L, value) != 0);
            case "ip-multicast-loop" when !isTcp: return Flag(SocketOptionLevel.IP, SocketOptionName.MulticastLoopback, lua_toboolean(L, value) != 0);
            case "ip-multicast-ttl" when !isTcp:
                var ttl = (int)ScriptArgs.Integer(L, value, "setoption");
                return s => s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive, ttl);
            case "ip-multicast-if" when !isTcp:
                var address = ParseAddress(L, value);
                return s => s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, address.GetAddressBytes());
            case "ip-add-membership" when !isTcp:
                var join = ReadMembership(L, value);
                return s => s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, join);
            case "ip-drop-membership" when !isTcp:
                var leave = ReadMembership(L, value);
                return s => s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.DropMembership, leave);
            default:
                throw new ScriptError($"bad argument #2 to 'setoption' (unsupported option `{name}')");
        }
    }

    /// <summary>Pushes the option's current value; returns the count of values pushed.</summary>
    public static int Push(IntPtr L, System.Net.Sockets.Socket socket, string name)
    {
        switch (name)
        {
            case "keepalive": return PushFlag(L, socket, SocketOptionLevel.Socket, SocketOptionName.KeepAlive);
            case "reuseaddr": return PushFlag(L, socket, SocketOptionLevel.Socket, SocketOptionName.ReuseAddress);
            case "ipv6-v6only": return PushFlag(L, socket, SocketOptionLevel.IPv6, SocketOptionName.IPv6Only);
            case "broadcast": return PushFlag(L, socket, SocketOptionLevel.Socket, SocketOptionName.Broadcast);
            case "dontroute": return PushFlag(L, socket, SocketOptionLevel.Socket, SocketOptionName.DontRoute);
            case "ip-multicast-loop": return PushFlag(L, socket, SocketOptionLevel.IP, SocketOptionName.MulticastLoopback);
            case "tcp-nodelay":
                lua_pushboolean(L, socket.NoDelay ? 1 : 0);
                return 1;
            case "error":
                // The pending error, cleared by reading it; nil when there is none.
                var error = (int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
                if (error == 0)
                    lua_pushnil(L);
                else
                    lua_pushstring(L, SocketErrors.Text((SocketError)error));
                return 1;
            case "ip-multicast-ttl":
                lua_pushinteger(L, (int)socket.GetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive)!);
                return 1;
            case "linger":
                var linger = socket.LingerState ?? new LingerOption(false, 0);
                lua_createtable(L, 0, 2);
                lua_pushboolean(L, linger.Enabled ? 1 : 0);
                SetField(L, -2, "on"u8);
                lua_pushinteger(L, linger.LingerTime);
                SetField(L, -2, "timeout"u8);
                return 1;
            default:
                throw new ScriptError($"bad argument #2 to 'getoption' (unsupported option `{name}')");
        }
    }

    private static Action<System.Net.Sockets.Socket> Flag(SocketOptionLevel level, SocketOptionName option, bool on)
    {
        return s => s.SetSocketOption(level, option, on);
    }

    private static int PushFlag(IntPtr L, System.Net.Sockets.Socket socket, SocketOptionLevel level, SocketOptionName option)
    {
        var value = socket.GetSocketOption(level, option);
        lua_pushboolean(L, value is int number && number != 0 || value is true ? 1 : 0);
        return 1;
    }

    private static LingerOption ReadLinger(IntPtr L, int value)
    {
        ScriptArgs.Table(L, value, "setoption");
        GetField(L, value, "on"u8);
        var on = lua_toboolean(L, -1) != 0;
        lua_pop(L, 1);
        GetField(L, value, "timeout"u8);
        var seconds = IsNil(L, -1) ? 0 : (int)ScriptArgs.Integer(L, lua_gettop(L), "setoption");
        lua_pop(L, 1);
        return new LingerOption(on, seconds);
    }

    private static MulticastOption ReadMembership(IntPtr L, int value)
    {
        ScriptArgs.Table(L, value, "setoption");
        GetField(L, value, "multiaddr"u8);
        var group = ParseAddress(L, lua_gettop(L));
        lua_pop(L, 1);
        GetField(L, value, "interface"u8);
        var local = IsNil(L, -1) ? IPAddress.Any : ParseAddress(L, lua_gettop(L));
        lua_pop(L, 1);
        return new MulticastOption(group, local);
    }

    private static IPAddress ParseAddress(IntPtr L, int index)
    {
        var text = ScriptArgs.Text(L, index, "setoption");
        if (text == "*")
            return IPAddress.Any;
        return IPAddress.TryParse(text, out var address) ? address : throw new ScriptError($"invalid address '{text}'");
    }
}
