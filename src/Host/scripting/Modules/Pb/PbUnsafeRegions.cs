using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>
/// The strings "pb.unsafe.touserdata" gave out addresses of, each kept alive by a registry reference. The unsafe
/// readers take an address and a length only inside one of these, so a script cannot make them read stray memory.
/// The newest few are kept; an older address stops being accepted.
/// </summary>
internal sealed class PbUnsafeRegions
{
    private const int Kept = 256;

    private readonly Queue<(IntPtr Address, int Reference)> order = new();
    private readonly Dictionary<IntPtr, (int Length, int Reference)> regions = [];

    /// <summary>Remembers the string at <paramref name="index"/> and returns its address.</summary>
    public unsafe IntPtr Add(IntPtr L, int index)
    {
        var bytes = StringBytes(L, index);
        fixed (byte* start = bytes)
        {
            var address = (IntPtr)start;
            if (regions.ContainsKey(address))
                return address;
            lua_pushvalue(L, index);
            var reference = luaL_ref(L, LUA_REGISTRYINDEX);
            regions[address] = (bytes.Length, reference);
            order.Enqueue((address, reference));
            if (order.Count > Kept)
            {
                var (oldest, oldReference) = order.Dequeue();
                regions.Remove(oldest);
                luaL_unref(L, LUA_REGISTRYINDEX, oldReference);
            }
            return address;
        }
    }

    /// <summary>The bytes at <paramref name="address"/>, when they lie inside a remembered string.</summary>
    public unsafe ReadOnlySpan<byte> Read(IntPtr address, long length)
    {
        foreach (var (start, (size, _)) in regions)
        {
            var offset = (long)address - (long)start;
            if (offset >= 0 && length >= 0 && offset + length <= size)
                return new ReadOnlySpan<byte>((void*)address, (int)length);
        }
        throw new ScriptError("address outside the strings given by 'touserdata'");
    }
}
