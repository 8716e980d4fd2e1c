using Lunet.Modules.Pb;
using Lunet.Modules.Socket;

namespace Lunet;

/// <summary>Openers of the modules built into the environment; each leaves the module's table on the stack.</summary>
public static class BuiltinModules
{
    public static int OpenSocketCore(IntPtr L) => Open(L, SocketModule.Open, "socket.core");

    public static int OpenPb(IntPtr L) => Open(L, PbModule.Open, "pb");

    // An opener runs as a native callback: nothing may escape it, so a failure leaves an empty module and a log line.
    private static int Open(IntPtr L, Func<IntPtr, int> opener, string name)
    {
        var top = Modules.LuaApi.lua_gettop(L);
        try
        {
            return opener(L);
        }
        catch (Exception exception)
        {
            Modules.LuaApi.lua_settop(L, top);
            Log.Error($"opening built-in module \"{name}\" failed: {exception.Message}");
            Modules.LuaApi.NewTable(L);
            return 1;
        }
    }
}
