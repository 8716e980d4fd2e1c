using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>
/// The field and enum value names of one interpreter, each made a script string once and kept in one registry
/// array, so decoding pushes a key with an array read instead of interning its text on every call.
/// </summary>
internal sealed class PbKeys
{
    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private int tableRef;

    /// <summary>Pushes the array of names and returns its stack index, for <see cref="Push"/>.</summary>
    public int PushTable(IntPtr L)
    {
        if (tableRef == 0)
        {
            lua_createtable(L, 64, 0);
            tableRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        return lua_gettop(L);
    }

    /// <summary>Pushes the name's string; <paramref name="slot"/> remembers where it is kept (0 until first use).</summary>
    public void Push(IntPtr L, int table, ref int slot, string name, byte[] utf8)
    {
        if (slot == 0)
            slot = Slot(L, table, name, utf8);
        lua_rawgeti(L, table, slot);
    }

    private int Slot(IntPtr L, int table, string name, byte[] utf8)
    {
        if (slots.TryGetValue(name, out var slot))
            return slot;
        slot = slots.Count + 1;
        lua_pushbytes(L, utf8);
        lua_rawseti(L, table, slot);
        slots[name] = slot;
        return slot;
    }
}
