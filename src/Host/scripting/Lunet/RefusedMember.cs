using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>A member whose value <see cref="ReflectionGuard"/> keeps from the scripts: it reads as nil and warns once.</summary>
internal sealed class RefusedMember(string member) : ILuaCallable
{
    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        ReflectionGuard.WarnOnce(member);
        lua_pushnil(L);
        return 1;
    }
}
