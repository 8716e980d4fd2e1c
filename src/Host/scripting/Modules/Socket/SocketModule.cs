using static Lunet.Modules.LuaApi;

namespace Lunet.Modules.Socket;

/// <summary>The script module "socket.core": LuaSocket's core interface over System.Net.Sockets.</summary>
internal static class SocketModule
{
    public static int Open(IntPtr L)
    {
        NewTable(L);
        return 1;
    }
}
