using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>"__eq" of host objects: the host's equality, so two copies of one struct value compare equal.</summary>
internal sealed class EqualsMeta : ILuaCallable
{
    public static readonly int Id = HostCallbacks.Add(new EqualsMeta());

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        translator.TryGetObject(L, 1, out var left);
        translator.TryGetObject(L, 2, out var right);
        lua_pushboolean(L, Equals(left, right) ? 1 : 0);
        return 1;
    }
}
