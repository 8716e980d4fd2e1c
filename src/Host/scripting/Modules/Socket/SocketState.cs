using System.Net.Sockets;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>
/// What "socket.core" keeps for one interpreter: the handle table from userdata block addresses to the managed
/// sockets (an address is only in it while its object is alive), and the buffers reused by receive calls.
/// </summary>
internal sealed class SocketState : IDisposable
{
    public const int DatagramSize = 8192;
    public const int MaxDatagram = 65536;

    public Dictionary<IntPtr, ScriptSocket> Sockets { get; } = [];
    public ByteAccumulator Received { get; } = new();
    public byte[] Datagram { get; } = new byte[MaxDatagram];

    /// <summary>Sockets detached with setfd(-1), kept open by descriptor until an object adopts them.</summary>
    public Dictionary<long, System.Net.Sockets.Socket> Detached { get; } = [];

    public ScriptSocket? Find(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TUSERDATA)
            return null;
        return Sockets.GetValueOrDefault(lua_touserdata(L, index));
    }

    /// <summary>Pushes a new script object for <paramref name="socket"/> with its class's metatable.</summary>
    public unsafe void Push(IntPtr L, ScriptSocket socket)
    {
        var block = lua_newuserdatauv(L, sizeof(long), 0);
        *(long*)block = 0;
        Sockets[block] = socket;
        SetClass(L, -1, socket, socket.Class);
    }

    public static void SetClass(IntPtr L, int index, ScriptSocket socket, SocketClass socketClass)
    {
        index = lua_absindex(L, index);
        socket.Class = socketClass;
        GetField(L, LUA_REGISTRYINDEX, SocketClassNames.Bare(socketClass));
        lua_setmetatable(L, index);
    }

    public void Dispose()
    {
        foreach (var socket in Sockets.Values)
            socket.Close();
        Sockets.Clear();
        foreach (var socket in Detached.Values)
            socket.Dispose();
        Detached.Clear();
    }

    public static AddressFamily FamilyOf(string? name) => name switch
    {
        "inet" => AddressFamily.InterNetwork,
        "inet6" => AddressFamily.InterNetworkV6,
        _ => AddressFamily.Unspecified,
    };
}
