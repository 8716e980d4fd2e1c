using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules;

/// <summary>
/// Builds the script-visible functions of a module, each wrapped to raise its errors at the calling script's line
/// (see <see cref="ErrorMarker"/>). Each function gets the module's state id as its first upvalue.
/// </summary>
internal readonly unsafe struct ScriptFunctions
{
    private readonly IntPtr L;
    private readonly int factory;
    private readonly long stateId;

    private ScriptFunctions(IntPtr L, int factory, long stateId)
    {
        this.L = L;
        this.factory = factory;
        this.stateId = stateId;
    }

    /// <summary>Pushes the wrapper factory; call <see cref="End"/> to remove it again.</summary>
    public static ScriptFunctions Begin(IntPtr L, long stateId)
    {
        ErrorMarker.PushWrappers(L, 2);
        lua_pop(L, 1);
        return new ScriptFunctions(L, lua_gettop(L), stateId);
    }

    public void End() => lua_remove(L, factory);

    /// <summary>Pushes the wrapped function.</summary>
    public void Push(delegate* unmanaged[Cdecl]<IntPtr, int> fn) => Push(fn, null);

    /// <summary>Pushes the wrapped function with <paramref name="tag"/> as its second upvalue, to tell apart copies of one function.</summary>
    public void Push(delegate* unmanaged[Cdecl]<IntPtr, int> fn, long? tag)
    {
        lua_pushvalue(L, factory);
        lua_pushinteger(L, stateId);
        if (tag is { } value)
            lua_pushinteger(L, value);
        lua_pushcclosure(L, fn, tag == null ? 1 : 2);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new InvalidOperationException("wrapping failed: " + ToText(L, -1));
    }

    /// <summary>table[name] = the wrapped function.</summary>
    public void Set(int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        table = lua_absindex(L, table);
        Push(fn);
        SetField(L, table, name);
    }

    /// <summary>table[name] = the wrapped function, tagged (see <see cref="Push(delegate* unmanaged[Cdecl]{IntPtr, int}, long?)"/>).</summary>
    public void Set(int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, long tag)
    {
        table = lua_absindex(L, table);
        Push(fn, tag);
        SetField(L, table, name);
    }

    /// <summary>table[name] = the function wrapped for exactly one result on success (see <see cref="ErrorMarker.PushSingleResultWrapper"/>).</summary>
    public void SetSingleResult(int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        table = lua_absindex(L, table);
        ErrorMarker.PushSingleResultWrapper(L, 2);
        lua_pushinteger(L, stateId);
        lua_pushcclosure(L, fn, 1);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new InvalidOperationException("wrapping failed: " + ToText(L, -1));
        SetField(L, table, name);
    }

    /// <summary>table[name] = the plain C function, for functions that never fail (metamethods such as __gc).</summary>
    public void SetPlain(int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        table = lua_absindex(L, table);
        lua_pushinteger(L, stateId);
        lua_pushcclosure(L, fn, 1);
        SetField(L, table, name);
    }

    /// <summary>
    /// Runs a module function's body with its module state; any exception becomes the raise result, with the stack
    /// put back to the arguments first.
    /// </summary>
    public static int Run<TState>(IntPtr L, delegate*<IntPtr, TState, int> body) where TState : class
    {
        var top = lua_gettop(L);
        try
        {
            return body(L, ModuleStates.Get<TState>(L));
        }
        catch (Exception exception)
        {
            lua_settop(L, top);
            return ErrorMarker.Return(L, ScriptText(exception));
        }
    }

    private static string ScriptText(Exception exception)
    {
        return exception is ScriptError ? exception.Message : exception.GetType().Name + ": " + exception.Message;
    }
}
