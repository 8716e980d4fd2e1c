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

    private protected LuaBase(int reference, LuaEnv env)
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

    /// <summary>
    /// Runs <paramref name="body"/> under the environment's lock with this value pushed at the slot it is given;
    /// the stack is restored afterwards, whatever happens.
    /// </summary>
    private protected TResult WithValue<TState, TResult>(TState state, Func<IntPtr, int, TState, TResult> body)
    {
        lock (luaEnv.luaEnvLock)
        {
            ThrowIfDisposed();
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 8);
                Push(L);
                return body(L, top + 1, state);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    internal void Push(IntPtr L)
    {
        ThrowIfDisposed();
        lua_getref(L, luaReference);
    }

    /// <summary>Checked before the state is touched: a disposed environment's state is freed memory.</summary>
    private protected void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        luaEnv.ThrowIfDisposed();
    }

    /// <summary>Two references are equal when they refer to the same script value.</summary>
    public override bool Equals(object? other)
    {
        if (other is not LuaBase reference || reference.luaEnv != luaEnv)
            return false;
        return ReferenceEquals(this, reference) || WithValue(reference, static (L, self, other) =>
        {
            other.Push(L);
            return lua_rawequal(L, self, -1) != 0;
        });
    }

    public override int GetHashCode() => WithValue(0, static (L, self, _) => lua_topointer(L, self).GetHashCode());
}
