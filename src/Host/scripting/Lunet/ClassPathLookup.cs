using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>Resolves a dotted name under "CS": a registered class gives its class table, a namespace gives true, anything else nil.</summary>
internal sealed class ClassPathLookup : ILuaCallable
{
    public static readonly int Id = HostCallbacks.Add(new ClassPathLookup());

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        var path = lua_tostring(L, 1) ?? "";
        if (LuaRegistry.TryGetType(path, out var type))
            translator.PushClassTable(L, type);
        else if (LuaRegistry.IsNamespace(path))
            lua_pushboolean(L, 1);
        else
            lua_pushnil(L);
        return 1;
    }
}
