using System.Runtime.CompilerServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// Typed callables made from script functions, one per function and delegate type while the callable lives, so a
/// script that subscribes and later unsubscribes the same function hands the host an equal delegate.
/// </summary>
internal sealed class DelegateCache(ObjectTranslator translator)
{
    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> byFunction = new();
    private readonly ConditionalWeakTable<Delegate, LuaFunction> origins = new();
    private int pruneAt = 256;

    public Delegate? Get(IntPtr L, int index, Type delegateType)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TUSERDATA when translator.TryGetObject(L, index, out var value) && delegateType.IsInstanceOfType(value):
                return (Delegate)value!;
            case LUA_TFUNCTION:
                return FromFunction(L, index, delegateType);
            default:
                throw LuaValues.Mismatch(L, index, delegateType);
        }
    }

    public bool TryGetOrigin(Delegate callable, out LuaFunction function) => origins.TryGetValue(callable, out function!);

    private Delegate FromFunction(IntPtr L, int index, Type delegateType)
    {
        // While a cached callable lives it keeps its function alive, so the function's address cannot be reused.
        var key = (lua_topointer(L, index), delegateType);
        if (byFunction.TryGetValue(key, out var weak) && weak.TryGetTarget(out var cached))
            return cached;
        var function = new LuaFunction(translator.Ref(L, index), translator.env);
        var callable = DelegateFactory.Create(delegateType, function);
        origins.AddOrUpdate(callable, function);
        byFunction[key] = new WeakReference<Delegate>(callable);
        if (byFunction.Count > pruneAt)
            Prune();
        return callable;
    }

    private void Prune()
    {
        foreach (var (key, weak) in byFunction)
        {
            if (!weak.TryGetTarget(out _))
                byFunction.Remove(key);
        }
        pruneAt = Math.Max(256, byFunction.Count * 2);
    }
}
