using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>"__tostring" of host objects; an exception shows its type and message.</summary>
internal sealed class ToStringMeta : ILuaCallable
{
    public static readonly int Id = HostCallbacks.Add(new ToStringMeta());

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        translator.TryGetObject(L, 1, out var value);
        lua_pushstring(L, value switch
        {
            null => "null",
            Exception e => $"{e.GetType().FullName}: {e.Message}",
            _ => value.ToString(),
        });
        return 1;
    }
}
