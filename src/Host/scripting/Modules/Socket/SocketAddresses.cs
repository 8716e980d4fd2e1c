using System.Net;
using System.Net.Sockets;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>Host names and addresses as LuaSocket takes and reports them.</summary>
internal static class SocketAddresses
{
    /// <summary>
    /// The addresses to try for <paramref name="host"/> in the resolver's order, restricted to <paramref name="family"/>
    /// when that is set; "*" is the wildcard address. Empty when the name does not resolve.
    /// </summary>
    public static IPAddress[] Resolve(string host, AddressFamily family)
    {
        if (host == "*")
            return [family == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any];
        IPAddress[] addresses;
        if (IPAddress.TryParse(host, out var literal))
        {
            addresses = [literal];
        }
        else
        {
            try
            {
                addresses = Dns.GetHostAddresses(host);
            }
            catch (SocketException)
            {
                return [];
            }
        }
        return family == AddressFamily.Unspecified ? addresses : addresses.Where(a => a.AddressFamily == family).ToArray();
    }

    public static string FamilyName(AddressFamily family) => family == AddressFamily.InterNetworkV6 ? "inet6" : "inet";

    /// <summary>Pushes ip, port and family of <paramref name="endPoint"/>, or nil and an error.</summary>
    public static int Push(IntPtr L, EndPoint? endPoint)
    {
        if (endPoint is not IPEndPoint ip)
        {
            lua_pushnil(L);
            lua_pushstring(L, SocketErrors.Closed);
            return 2;
        }
        lua_pushstring(L, ip.Address.ToString());
        lua_pushinteger(L, ip.Port);
        lua_pushstring(L, FamilyName(ip.AddressFamily));
        return 3;
    }
}
