using static Lunet.LuaDLL.Lua;
using N = Lunet.NoArgument;

namespace Lunet;

/// <summary>
/// A script function held by the host. <see cref="Call"/>, <c>Action</c>, <c>Func</c> and the callables from
/// <see cref="Cast{TDelegate}"/> take the environment's lock and raise script errors; the prepared-call path
/// (<see cref="Prepare"/>, the pushes, <see cref="EndCall"/>) takes none and is for the main thread only.
/// </summary>
public sealed class LuaFunction : LuaBase
{
    private const int PreparedStackRoom = 20;

    internal LuaFunction(int reference, LuaEnv env) : base(reference, env)
    {
    }

    /// <summary>Calls the function with the arguments converted to script values; returns all its results.</summary>
    public object?[] Call(params object?[]? args)
    {
        args ??= [];
        lock (luaEnv.luaEnvLock)
        {
            var L = BeginLockedCall(out var top, args.Length);
            try
            {
                foreach (var arg in args)
                    luaEnv.translator.PushAny(L, arg);
                Run(L, top, args.Length, LUA_MULTRET);
                return luaEnv.translator.ToObjects(L, top + 2, lua_gettop(L));
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    public void Action() => Invoke<N, N, N, N, N, N, N>(new(0, default, default, default, default, default, default), 0);

    public void Action<T1>(T1 a1) => Invoke<T1, N, N, N, N, N, N>(new(1, a1, default, default, default, default, default), 0);

    public void Action<T1, T2>(T1 a1, T2 a2) => Invoke<T1, T2, N, N, N, N, N>(new(2, a1, a2, default, default, default, default), 0);

    public void Action<T1, T2, T3>(T1 a1, T2 a2, T3 a3) => Invoke<T1, T2, T3, N, N, N, N>(new(3, a1, a2, a3, default, default, default), 0);

    public void Action<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4) => Invoke<T1, T2, T3, T4, N, N, N>(new(4, a1, a2, a3, a4, default, default), 0);

    public void Action<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Invoke<T1, T2, T3, T4, T5, N, N>(new(5, a1, a2, a3, a4, a5, default), 0);

    public void Action<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Invoke<T1, T2, T3, T4, T5, T6, N>(new(6, a1, a2, a3, a4, a5, a6), 0);

    /// <summary>Calls with typed arguments and returns the first result; no result or nil gives the type's default.</summary>
    public TResult Func<TResult>() => Invoke<N, N, N, N, N, N, TResult>(new(0, default, default, default, default, default, default), 1);

    public TResult Func<T1, TResult>(T1 a1) => Invoke<T1, N, N, N, N, N, TResult>(new(1, a1, default, default, default, default, default), 1);

    public TResult Func<T1, T2, TResult>(T1 a1, T2 a2) => Invoke<T1, T2, N, N, N, N, TResult>(new(2, a1, a2, default, default, default, default), 1);

    public TResult Func<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3) => Invoke<T1, T2, T3, N, N, N, TResult>(new(3, a1, a2, a3, default, default, default), 1);

    public TResult Func<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4) => Invoke<T1, T2, T3, T4, N, N, TResult>(new(4, a1, a2, a3, a4, default, default), 1);

    public TResult Func<T1, T2, T3, T4, T5, TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => Invoke<T1, T2, T3, T4, T5, N, TResult>(new(5, a1, a2, a3, a4, a5, default), 1);

    public TResult Func<T1, T2, T3, T4, T5, T6, TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => Invoke<T1, T2, T3, T4, T5, T6, TResult>(new(6, a1, a2, a3, a4, a5, a6), 1);

    /// <summary>A host callable of the delegate type that calls this function; the same one while it lives.</summary>
    public TDelegate Cast<TDelegate>() where TDelegate : Delegate => (TDelegate)Cast(typeof(TDelegate));

    internal Delegate Cast(Type delegateType) =>
        WithValue((Translator: luaEnv.translator, Type: delegateType), static (L, function, state) => state.Translator.GetDelegate(L, function, state.Type)!);

    /// <summary>Starts a prepared call: records the stack height, pushes the error handler and the function.</summary>
    public void Prepare(out int oldTop, out int errFunc)
    {
        ThrowIfDisposed();
        var L = luaEnv.L;
        oldTop = lua_gettop(L);
        lua_checkstack(L, PreparedStackRoom);
        lua_getref(L, luaEnv.errorFuncRef);
        errFunc = oldTop + 1;
        Push(L);
    }

    public void PushAny(object? obj)
    {
        var L = luaEnv.L;
        lua_checkstack(L, 2);
        luaEnv.translator.PushAny(L, obj);
    }

    /// <summary>Ends a prepared call without running it: the stack goes back to <paramref name="oldTop"/>.</summary>
    internal void AbandonCall(int oldTop) => lua_settop(luaEnv.L, oldTop);

    public void PushInteger(int i) => lua_pushinteger(luaEnv.L, i);

    public void PushInteger64(long i) => lua_pushinteger(luaEnv.L, i);

    public void PushNumber(double d) => lua_pushnumber(luaEnv.L, d);

    /// <summary>
    /// Runs a prepared call with <paramref name="args"/> arguments and returns its first result, or null. A script
    /// error returns null; a host exception that travelled through the script is raised again.
    /// </summary>
    public object? EndCall(int oldTop, int errFunc, int args) => EndCall(oldTop, errFunc, args, out _);

    /// <summary>As <see cref="EndCall(int, int, int)"/>; a script error also gives its text, with the error handler's traceback, in <paramref name="error"/>.</summary>
    public object? EndCall(int oldTop, int errFunc, int args, out string? error)
    {
        error = null;
        var L = luaEnv.L;
        if (lua_pcall(L, args, LUA_MULTRET, errFunc) != LUA_OK)
        {
            lock (luaEnv.luaEnvLock)
            {
                try
                {
                    luaEnv.ThrowError(L, oldTop);
                }
                catch (LuaException e)
                {
                    error = e.Message;
                    return null;
                }
            }
        }
        var result = lua_gettop(L) > errFunc ? luaEnv.translator.ToObject(L, errFunc + 1) : null;
        lua_settop(L, oldTop);
        return result;
    }

    public override string ToString() => "function :" + luaReference;

    private TResult Invoke<T1, T2, T3, T4, T5, T6, TResult>(in CallArguments<T1, T2, T3, T4, T5, T6> arguments, int resultCount)
    {
        lock (luaEnv.luaEnvLock)
        {
            var L = BeginLockedCall(out var top, arguments.Count);
            try
            {
                arguments.Push(luaEnv.translator, L);
                Run(L, top, arguments.Count, resultCount);
                return resultCount == 0 || IsNil(L, top + 2) ? default! : ValueReader<TResult>.Read(luaEnv.translator, L, top + 2);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    private IntPtr BeginLockedCall(out int top, int argumentCount)
    {
        ThrowIfDisposed();
        luaEnv.DrainReleases();
        var L = luaEnv.L;
        top = lua_gettop(L);
        if (lua_checkstack(L, argumentCount + 4) == 0)
            throw new LuaException("stack overflow: too many arguments");
        lua_getref(L, luaEnv.errorFuncRef);
        Push(L);
        return L;
    }

    private void Run(IntPtr L, int top, int argumentCount, int resultCount)
    {
        if (lua_pcall(L, argumentCount, resultCount, top + 1) != LUA_OK)
            luaEnv.ThrowError(L, top);
    }
}
