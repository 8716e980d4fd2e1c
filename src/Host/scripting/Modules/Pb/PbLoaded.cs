using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>
/// What one "pb" state holds: the loaded types, the options, the hooks and the container metatables.
/// "pb.state" swaps the active one; script values it references stay in the registry until it is released.
/// </summary>
internal sealed class PbLoaded
{
    public PbSchema Schema { get; } = new();
    public PbOptions Options { get; } = new();
    /// <summary>Registry references to the hook functions by type full name.</summary>
    public Dictionary<string, int> DecodeHooks { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> EncodeHooks { get; } = new(StringComparer.Ordinal);
    /// <summary>Registry references to the metatables given to decoded arrays and maps ("*array", "*map"); 0 for none.</summary>
    public int ArrayMetatableRef { get; set; }
    public int MapMetatableRef { get; set; }

    /// <summary>Gives back every registry reference it holds.</summary>
    public void Release(IntPtr L)
    {
        foreach (var type in Schema.Types)
            PbDefaults.Release(L, type);
        foreach (var reference in DecodeHooks.Values.Concat(EncodeHooks.Values))
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
        DecodeHooks.Clear();
        EncodeHooks.Clear();
        if (ArrayMetatableRef != 0)
            luaL_unref(L, LUA_REGISTRYINDEX, ArrayMetatableRef);
        if (MapMetatableRef != 0)
            luaL_unref(L, LUA_REGISTRYINDEX, MapMetatableRef);
        ArrayMetatableRef = MapMetatableRef = 0;
        Schema.Clear();
    }
}
