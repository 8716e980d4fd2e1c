using System.Net;
using System.Net.Sockets;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>socket.dns: name resolution through the system resolver.</summary>
internal static class SocketDns
{
    public static int ToIp(IntPtr L, string address)
    {
        if (IPAddress.TryParse(address, out var literal))
        {
            lua_pushstring(L, literal.ToString());
            PushResolved(L, address, [], [literal]);
            return 2;
        }
        var entry = Lookup(address);
        var ipv4 = entry?.AddressList.Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToArray() ?? [];
        if (entry == null || ipv4.Length == 0)
            return SocketMethods.Fail(L, "host not found");
        lua_pushstring(L, ipv4[0].ToString());
        PushResolved(L, entry.HostName, entry.Aliases, ipv4);
        return 2;
    }

    public static int ToHostName(IntPtr L, string address)
    {
        var entry = Lookup(address);
        if (entry == null)
            return SocketMethods.Fail(L, "host not found");
        lua_pushstring(L, entry.HostName);
        PushResolved(L, entry.HostName, entry.Aliases, entry.AddressList);
        return 2;
    }

    public static int GetAddressInfo(IntPtr L, string address)
    {
        var addresses = SocketAddresses.Resolve(address, AddressFamily.Unspecified);
        if (addresses.Length == 0)
            return SocketMethods.Fail(L, "host not found");
        lua_createtable(L, addresses.Length, 0);
        for (var i = 0; i < addresses.Length; i++)
        {
            lua_createtable(L, 0, 2);
            lua_pushstring(L, SocketAddresses.FamilyName(addresses[i].AddressFamily));
            SetField(L, -2, "family"u8);
            lua_pushstring(L, addresses[i].ToString());
            SetField(L, -2, "addr"u8);
            lua_rawseti(L, -2, i + 1);
        }
        return 1;
    }

    /// <summary>dns.getnameinfo(address): the host names the resolver gives for an address, as an array.</summary>
    public static int GetNameInfo(IntPtr L, string address)
    {
        var entry = Lookup(address);
        if (entry == null)
            return SocketMethods.Fail(L, "host not found");
        PushList(L, [entry.HostName, .. entry.Aliases]);
        return 1;
    }

    private static IPHostEntry? Lookup(string address)
    {
        try
        {
            return Dns.GetHostEntry(address);
        }
        catch (Exception exception) when (exception is SocketException or ArgumentException)
        {
            return null;
        }
    }

    private static void PushResolved(IntPtr L, string name, string[] aliases, IPAddress[] addresses)
    {
        lua_createtable(L, 0, 3);
        lua_pushstring(L, name);
        SetField(L, -2, "name"u8);
        PushList(L, aliases);
        SetField(L, -2, "alias"u8);
        PushList(L, addresses.Select(a => a.ToString()).ToArray());
        SetField(L, -2, "ip"u8);
    }

    private static void PushList(IntPtr L, string[] items)
    {
        lua_createtable(L, items.Length, 0);
        for (var i = 0; i < items.Length; i++)
        {
            lua_pushstring(L, items[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }
}
