using System.Collections.Concurrent;

namespace Lunet;

/// <summary>A built-in module's opener called through the guarded entry point, so its exceptions become script errors.</summary>
internal sealed class BuiltinOpener(KeraLua.LuaFunction opener) : ILuaCallable
{
    private static readonly ConcurrentDictionary<KeraLua.LuaFunction, int> ids = new();

    public static int IdFor(KeraLua.LuaFunction opener) => ids.GetOrAdd(opener, static o => HostCallbacks.Add(new BuiltinOpener(o)));

    public int Invoke(ObjectTranslator translator, IntPtr L) => opener(L);
}
