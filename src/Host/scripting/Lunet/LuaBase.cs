using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// A host-side reference to a script value; it keeps the value alive until it is disposed or finalized. A finalized
/// reference is queued and given back by the environment's next locked call on the main thread.
/// </summary>
public abstract class LuaBase : IDisposable
{
    protected internal readonly int luaReference;
    protected internal readonly LuaEnv luaEnv;
    private bool disposed;

    protected LuaBase(int reference, LuaEnv env)
    {
        luaReference = reference;
        luaEnv = env;
        env.OnReferenceCreated();
    }

    ~LuaBase()
    {
        if (!disposed)
            luaEnv.EnqueueRelease(luaReference);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        luaEnv.Release(luaReference);
        GC.SuppressFinalize(this);
    }

    internal void Push(IntPtr L)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        luaEnv.ThrowIfDisposed();
        lua_getref(L, luaReference);
    }

    /// <summary>Two references are equal when they refer to the same script value.</summary>
    public override bool Equals(object? other)
    {
        if (other is not LuaBase reference || reference.luaEnv != luaEnv)
            return false;
        if (ReferenceEquals(this, reference))
            return true;
        lock (luaEnv.luaEnvLock)
        {
            var L = luaEnv.L;
            var top = lua_gettop(L);
            Push(L);
            reference.Push(L);
            var equal = lua_rawequal(L, -1, -2) != 0;
            lua_settop(L, top);
            return equal;
        }
    }

    public override int GetHashCode()
    {
        lock (luaEnv.luaEnvLock)
        {
            var L = luaEnv.L;
            Push(L);
            var address = lua_topointer(L, -1);
            lua_pop(L, 1);
            return address.GetHashCode();
        }
    }
}
