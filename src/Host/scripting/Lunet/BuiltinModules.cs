using Lunet.Modules.Pb;
using Lunet.Modules.Socket;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>Openers of the modules built into the environment; each leaves the module's table on the stack.</summary>
public static class BuiltinModules
{
    public static int OpenSocketCore(IntPtr L) => Open(L, SocketModule.Open, "socket.core");

    public static int OpenPb(IntPtr L) => Open(L, PbModule.Open, "pb");

    public static int OpenPbSlice(IntPtr L) => Open(L, PbSliceModule.Open, "pb.slice");

    public static int OpenPbBuffer(IntPtr L) => Open(L, PbBufferModule.Open, "pb.buffer");

    public static int OpenPbConv(IntPtr L) => Open(L, PbConvModule.Open, "pb.conv");

    public static int OpenPbIo(IntPtr L) => Open(L, PbIoModule.Open, "pb.io");

    public static int OpenPbUnsafe(IntPtr L) => Open(L, PbUnsafeModule.Open, "pb.unsafe");

    // An opener runs as a native callback: nothing may escape it, so a failure leaves an empty module and a log line.
    private static int Open(IntPtr L, Func<IntPtr, int> opener, string name)
    {
        var top = lua_gettop(L);
        try
        {
            return opener(L);
        }
        catch (Exception exception)
        {
            lua_settop(L, top);
            Log.Error($"opening built-in module \"{name}\" failed: {exception.Message}");
            lua_newtable(L);
            return 1;
        }
    }
}
