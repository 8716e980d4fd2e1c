using System.Net.Sockets;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Socket;

/// <summary>socket.select: waits until sockets of two arrays are readable or writable.</summary>
internal static class SocketSelect
{
    private const int SetSize = 1024;

    public static int Select(IntPtr L, SocketState state)
    {
        var receive = Collect(L, state, 1);
        var send = Collect(L, state, 2);
        var timeout = IsNil(L, 3) ? -1 : ScriptArgs.Number(L, 3, "select");
        if (receive.Count + send.Count > SetSize)
            throw new ScriptError("too many sockets in select");
        // Buffered data is readable now, whatever the system says.
        var readable = receive.Where(e => e.Socket.IsDirty).ToList();
        var writable = new List<(ScriptSocket Socket, long Index)>();
        if (readable.Count == 0)
            Wait(receive, send, timeout, readable, writable);
        lua_createtable(L, readable.Count, readable.Count);
        FillResult(L, 1, readable);
        lua_createtable(L, writable.Count, writable.Count);
        FillResult(L, 2, writable);
        if (readable.Count + writable.Count > 0)
            return 2;
        lua_pushstring(L, SocketErrors.Timeout);
        return 3;
    }

    private static void Wait(List<(ScriptSocket Socket, long Index)> receive, List<(ScriptSocket Socket, long Index)> send,
        double timeout, List<(ScriptSocket Socket, long Index)> readable, List<(ScriptSocket Socket, long Index)> writable)
    {
        var readList = receive.Select(e => e.Socket.Handle!).ToList();
        var writeList = send.Select(e => e.Socket.Handle!).ToList();
        var errorList = readList.Concat(writeList).Distinct().ToList();
        var microseconds = timeout < 0 ? -1 : (int)Math.Min(int.MaxValue, timeout * 1_000_000);
        if (errorList.Count == 0)
        {
            if (microseconds > 0)
                Thread.Sleep(microseconds / 1000);
            return;
        }
        System.Net.Sockets.Socket.Select(readList, writeList, errorList, microseconds);
        // A failed connect or a reset shows as an error; LuaSocket, like select(2), reports those sockets ready.
        readable.AddRange(receive.Where(e => readList.Contains(e.Socket.Handle!) || errorList.Contains(e.Socket.Handle!)));
        writable.AddRange(send.Where(e => writeList.Contains(e.Socket.Handle!) || errorList.Contains(e.Socket.Handle!)));
    }

    /// <summary>The open sockets in the array argument (nil for none), with their positions; other values are ignored.</summary>
    private static List<(ScriptSocket Socket, long Index)> Collect(IntPtr L, SocketState state, int argument)
    {
        var found = new List<(ScriptSocket, long)>();
        if (IsNil(L, argument))
            return found;
        if (lua_type(L, argument) != LUA_TTABLE)
            throw ScriptArgs.Bad(L, argument, "select", "table");
        var count = (long)lua_rawlen(L, argument);
        for (long i = 1; i <= count; i++)
        {
            lua_rawgeti(L, argument, i);
            var socket = state.Find(L, -1);
            if (socket is { IsClosed: false, Handle: not null })
                found.Add((socket, i));
            lua_pop(L, 1);
        }
        return found;
    }

    /// <summary>Fills the table on top as both an array and a set keyed by the socket objects themselves.</summary>
    private static void FillResult(IntPtr L, int argument, List<(ScriptSocket Socket, long Index)> ready)
    {
        var result = lua_gettop(L);
        long n = 0;
        foreach (var (_, index) in ready)
        {
            lua_rawgeti(L, argument, index);
            lua_pushvalue(L, -1);
            lua_rawseti(L, result, ++n);
            lua_pushinteger(L, n);
            lua_rawset(L, result);
        }
    }
}
