using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// A read of a name that is no method or readable member: array elements and indexers (<c>list[0]</c>, 0-based as in
/// the host), nested classes of a class table, an error for write-only members, nil for anything else.
/// </summary>
internal sealed class IndexFallback(ClassBinding binding, bool isStatic) : ILuaCallable
{
    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        if (!isStatic && binding.ArrayGet is { } arrayGet && lua_type(L, 2) == LUA_TNUMBER)
            return arrayGet.Invoke(translator, L);
        if (!isStatic && binding.IndexerGet is { } indexer && indexer.TryInvoke(translator, L, 1) is var results and >= 0)
            return results;
        var key = lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : null;
        if (isStatic && key is not null && binding.NestedTypes.TryGetValue(key, out var nested))
            return PushNested(translator, L, nested);
        if (key is not null && binding.WriteOnly(isStatic).Contains(key))
            throw new LuaException($"{binding.Name}.{key} is write-only");
        lua_pushnil(L);
        return 1;
    }

    /// <summary>Pushes a nested class's table and keeps it in the outer class table for the next read.</summary>
    private static int PushNested(ObjectTranslator translator, IntPtr L, Type nested)
    {
        translator.PushClassTable(L, nested);
        lua_pushvalue(L, 2);
        lua_pushvalue(L, -2);
        lua_rawset(L, 1);
        return 1;
    }
}
