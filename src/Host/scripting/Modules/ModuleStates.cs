using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules;

/// <summary>
/// The managed state of a module per interpreter, found by the id that every module function carries as upvalue 1.
/// An id instead of a GC handle: a function still called after the interpreter began closing finds nothing rather
/// than a freed handle. A guard userdata in the registry drops (and disposes) the state when the interpreter closes.
/// </summary>
internal static unsafe class ModuleStates
{
    private static readonly ConcurrentDictionary<long, object> states = new();
    private static long nextId;

    /// <summary>The id of the module's state in this interpreter, creating the state on first use.</summary>
    public static long Attach(IntPtr L, ReadOnlySpan<byte> registryKey, Func<object> create)
    {
        GetField(L, LUA_REGISTRYINDEX, registryKey);
        if (lua_isinteger(L, -1) != 0)
        {
            var existing = lua_tointegerx(L, -1, null);
            lua_pop(L, 1);
            if (states.ContainsKey(existing))
                return existing;
        }
        else
        {
            lua_pop(L, 1);
        }
        var id = Interlocked.Increment(ref nextId);
        states[id] = create();
        lua_pushinteger(L, id);
        SetField(L, LUA_REGISTRYINDEX, registryKey);
        PushGuard(L, id);
        luaL_ref(L, LUA_REGISTRYINDEX);
        return id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Find<T>(IntPtr L) where T : class
    {
        var id = lua_tointegerx(L, lua_upvalueindex(1), null);
        return states.TryGetValue(id, out var state) ? state as T : null;
    }

    public static T Get<T>(long id) where T : class
    {
        return states.TryGetValue(id, out var state) && state is T typed ? typed : throw new InvalidOperationException("no module state " + id);
    }

    public static T Get<T>(IntPtr L) where T : class
    {
        return Find<T>(L) ?? throw new ScriptError("module state is gone (interpreter closing)");
    }

    private static void PushGuard(IntPtr L, long id)
    {
        *(long*)lua_newuserdatauv(L, sizeof(long), 0) = id;
        fixed (byte* name = "lunet.modulestate\0"u8)
        {
            if (luaL_newmetatable(L, name) != 0)
                SetFunction(L, -1, "__gc"u8, &CollectGuard);
        }
        lua_setmetatable(L, -2);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CollectGuard(IntPtr L)
    {
        try
        {
            var id = *(long*)lua_touserdata(L, 1);
            if (states.TryRemove(id, out var state) && state is IDisposable disposable)
                disposable.Dispose();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        return 0;
    }
}
