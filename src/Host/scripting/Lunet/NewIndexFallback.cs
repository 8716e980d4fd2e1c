using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>A write to a name that is no writable member: array elements and indexers, otherwise an error naming the member.</summary>
internal sealed class NewIndexFallback(ClassBinding binding, bool isStatic) : ILuaCallable
{
    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        if (!isStatic && binding.ArraySet is { } arraySet && lua_type(L, 2) == LUA_TNUMBER)
            return arraySet.Invoke(translator, L);
        if (!isStatic && binding.IndexerSet is { } indexer && indexer.TryInvoke(translator, L, 2) is var results and >= 0)
            return results;
        var key = lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : LuaValues.TypeName(L, 2);
        if (key is not null && binding.ReadOnly(isStatic).Contains(key))
            throw new LuaException($"{binding.Name}.{key} is read-only");
        throw new LuaException($"{binding.Name} has no {(isStatic ? "static " : "")}member '{key}' to write");
    }
}
