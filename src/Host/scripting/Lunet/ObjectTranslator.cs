using System.Runtime.CompilerServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// Converts values between the host and one environment: host objects become userdata with a class metatable (the
/// same object the same userdata while it lives), script tables and functions become references, and host
/// exceptions travel through the scripts as objects.
/// </summary>
internal sealed unsafe class ObjectTranslator
{
    private const int UserdataSize = 8;

    // The pool hands out ids from 1, so 0 marks a userdata whose slot has been freed.
    private const int ReleasedId = 0;

    // Registry references are positive; this one stands for a type whose values the scripts never get.
    private const int RefusedMetatable = int.MinValue;

    private static readonly Dictionary<IntPtr, ObjectTranslator> byState = new();
    private static readonly Lock byStateLock = new();
    private static ObjectTranslator? last;

    public readonly LuaEnv env;
    public readonly IntPtr L;

    /// <summary>Host functions are entered through the native library's trampoline, and its lookups serve the metatables.</summary>
    public readonly bool nativeCalls;
    private readonly ObjectPool objects = new();
    private readonly int cookie = Random.Shared.Next(1, int.MaxValue);
    private readonly Dictionary<Type, int> metatableRefs = new();
    private readonly Dictionary<Type, int> classTableRefs = new();
    private readonly Dictionary<IntPtr, Type> typesByClassTable = new();
    private int[] tableValueMetaRefs = [];
    private IntPtr[] tableValueMetatables = [];
    private readonly DelegateCache delegates;

    internal int userdataCacheRef;
    internal int makeInstanceMetaRef;
    internal int makeClassRef;
    internal int getFieldRef;
    internal int setFieldRef;
    internal int lengthRef;

    public ObjectTranslator(LuaEnv env, IntPtr L, bool nativeCalls)
    {
        this.env = env;
        this.L = L;
        this.nativeCalls = nativeCalls;
        delegates = new DelegateCache(this);
        lock (byStateLock)
            byState[L] = this;
    }

    public int ObjectCount => objects.Count;

    public static ObjectTranslator? FromState(IntPtr L)
    {
        var translator = last;
        if (translator is not null && translator.L == L)
            return translator;
        // A coroutine has its own state pointer; its environment is the one of its main thread.
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_MAINTHREAD);
        var main = lua_tothread(L, -1);
        lua_pop(L, 1);
        if (translator is not null && translator.L == main)
            return translator;
        lock (byStateLock)
        {
            if (byState.TryGetValue(main, out translator))
                last = translator;
            return translator;
        }
    }

    public void Close()
    {
        lock (byStateLock)
        {
            byState.Remove(L);
            if (last == this)
                last = null;
        }
        objects.Clear();
    }

    public int Ref(IntPtr L, int index)
    {
        lua_pushvalue(L, index);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case string text:
                lua_pushstring(L, text);
                return;
            case bool flag:
                lua_pushboolean(L, flag ? 1 : 0);
                return;
            case int number:
                lua_pushinteger(L, number);
                return;
            case double number:
                lua_pushnumber(L, number);
                return;
            case float number:
                lua_pushnumber(L, number);
                return;
            case long number:
                lua_pushinteger(L, number);
                return;
            case LuaBase reference:
                PushReference(L, reference);
                return;
            case byte[] bytes:
                lua_pushbytes(L, bytes);
                return;
            case Enum enumValue:
                lua_pushinteger(L, Convert.ToInt64(enumValue, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case uint or short or ushort or byte or sbyte or char:
                lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong number:
                lua_pushinteger(L, unchecked((long)number));
                return;
            case decimal number:
                lua_pushnumber(L, (double)number);
                return;
            case IntPtr pointer:
                lua_pushlightuserdata(L, pointer);
                return;
            case Delegate callable when delegates.TryGetOrigin(callable, out var function):
                PushReference(L, function);
                return;
            case ValueType when LuaRegistry.TableShapeFor(value.GetType()) is { } shape:
                shape.PushBoxed(this, L, value);
                return;
            default:
                PushObject(L, value);
                return;
        }
    }

    public void PushReference(IntPtr L, LuaBase reference)
    {
        if (reference.luaEnv != env)
            throw new InvalidOperationException("a script reference can only be used in the environment that created it");
        reference.Push(L);
    }

    /// <summary>Pushes a host object as userdata, reusing the live userdata of the same object.</summary>
    public void PushObject(IntPtr L, object value)
    {
        var type = value.GetType();
        var metatable = GetMetatableRef(L, type);
        if (metatable == RefusedMetatable)
        {
            ReflectionGuard.WarnOnce("a value of " + (type.FullName ?? type.Name));
            lua_pushnil(L);
            return;
        }
        if (!type.IsValueType && objects.TryGetId(value, out var id) && PushCachedUserdata(L, id))
            return;
        id = objects.Add(value);
        var payload = (int*)lua_newuserdatauv(L, UserdataSize, 0);
        payload[0] = id;
        payload[1] = cookie;
        lua_getref(L, metatable);
        lua_setmetatable(L, -2);
        if (type.IsValueType)
            return;
        lua_getref(L, userdataCacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, id);
        lua_pop(L, 1);
    }

    private bool PushCachedUserdata(IntPtr L, int id)
    {
        lua_getref(L, userdataCacheRef);
        if (lua_rawgeti(L, -1, id) == LUA_TUSERDATA)
        {
            lua_remove(L, -2);
            return true;
        }
        // The old userdata is collected but not yet finalized: the object gets a fresh id and userdata.
        lua_pop(L, 2);
        return false;
    }

    /// <summary>The host object of a userdata of this environment; false for other values; a released one raises.</summary>
    public bool TryGetObject(IntPtr L, int index, out object? value)
    {
        var id = HostId(L, index);
        value = null;
        if (id < 0)
            return false;
        if (id == ReleasedId)
            throw new LuaException("host object has been released");
        value = objects.Get(id);
        return true;
    }

    /// <summary>The host object at <paramref name="index"/>, or null for any other value and for a released one; never raises.</summary>
    public object? PeekObject(IntPtr L, int index)
    {
        var id = HostId(L, index);
        return id > ReleasedId ? objects.Get(id) : null;
    }

    /// <summary>The pool id of a userdata of this environment (<see cref="ReleasedId"/> once collected), -1 for other values.</summary>
    private int HostId(IntPtr L, int index)
    {
        if (nativeCalls)
            return LunetNative.HostId(L, index, cookie);
        if (lua_type(L, index) != LUA_TUSERDATA || lua_rawlen(L, index) != UserdataSize)
            return -1;
        var payload = (int*)lua_touserdata(L, index);
        return payload[1] == cookie ? payload[0] : -1;
    }

    /// <summary>
    /// Frees the userdata's slot once: the id is cleared, so a second collect (a script calling "__gc" by hand, then
    /// the real collection) cannot free a slot that another object has taken meanwhile.
    /// </summary>
    public void Collect(IntPtr L, int index)
    {
        var id = HostId(L, index);
        if (id <= ReleasedId)
            return;
        objects.Free(id);
        ((int*)lua_touserdata(L, index))[0] = ReleasedId;
    }

    public object? ToObject(IntPtr L, int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(L, index) != 0;
            case LUA_TNUMBER:
                return lua_isinteger(L, index) != 0 ? (object)lua_tointeger(L, index) : lua_tonumber(L, index);
            case LUA_TSTRING:
                return lua_tostring(L, index);
            case LUA_TTABLE:
                return new LuaTable(Ref(L, index), env);
            case LUA_TFUNCTION:
                return new LuaFunction(Ref(L, index), env);
            case LUA_TUSERDATA:
                return TryGetObject(L, index, out var value) ? value : null;
            case LUA_TLIGHTUSERDATA:
                return lua_touserdata(L, index);
            default:
                return null;
        }
    }

    public object?[] ToObjects(IntPtr L, int from, int to)
    {
        if (to < from)
            return [];
        var values = new object?[to - from + 1];
        for (var i = from; i <= to; i++)
            values[i - from] = ToObject(L, i);
        return values;
    }

    public LuaTable? ToLuaTable(IntPtr L, int index) =>
        lua_type(L, index) switch
        {
            LUA_TTABLE => new LuaTable(Ref(L, index), env),
            LUA_TNIL or LUA_TNONE => null,
            _ => throw LuaValues.Mismatch(L, index, typeof(LuaTable)),
        };

    public LuaFunction? ToLuaFunction(IntPtr L, int index) =>
        lua_type(L, index) switch
        {
            LUA_TFUNCTION => new LuaFunction(Ref(L, index), env),
            LUA_TNIL or LUA_TNONE => null,
            _ => throw LuaValues.Mismatch(L, index, typeof(LuaFunction)),
        };

    public Delegate? GetDelegate(IntPtr L, int index, Type delegateType) => delegates.Get(L, index, delegateType);

    /// <summary>A host object of type <typeparamref name="T"/>; script tables and functions count where the type admits them.</summary>
    public T ReadObject<T>(IntPtr L, int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                if (typeof(T).IsValueType)
                    throw LuaValues.NilToValueType(typeof(T));
                return default!;
            case LUA_TUSERDATA when TryGetObject(L, index, out var value) && value is T typed:
                return typed;
            case LUA_TTABLE when typeof(T).IsAssignableFrom(typeof(LuaTable)):
                return (T)(object)new LuaTable(Ref(L, index), env);
            case LUA_TFUNCTION when typeof(T).IsAssignableFrom(typeof(LuaFunction)):
                return (T)(object)new LuaFunction(Ref(L, index), env);
            default:
                throw LuaValues.Mismatch(L, index, typeof(T));
        }
    }

    /// <summary>The object a member is called on (stack slot 1); a clear message when a script used '.' for ':'.</summary>
    public object GetSelf(IntPtr L, Type type)
    {
        if (TryGetObject(L, 1, out var value) && value is not null && type.IsInstanceOfType(value))
            return value;
        throw SelfError(L, type);
    }

    /// <summary>The host object in slot 1 or null, for a compiled call that casts it to the class it knows.</summary>
    public object? SelfObject(IntPtr L) => TryGetObject(L, 1, out var value) ? value : null;

    /// <summary>Raises the error of a call whose slot 1 holds no object of <paramref name="type"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static object SelfMismatch(IntPtr L, Type type) => throw SelfError(L, type);

    private static LuaException SelfError(IntPtr L, Type type) =>
        new($"a member of {type.FullName} needs an object of that type as self (call it with ':'), got {LuaValues.TypeName(L, 1)}");

    public List<T> ReadList<T>(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        var count = (int)lua_rawlen(L, index);
        var list = new List<T>(count);
        for (var i = 1; i <= count; i++)
        {
            lua_rawgeti(L, index, i);
            try
            {
                list.Add(ValueReader<T>.Read(this, L, -1));
            }
            finally
            {
                lua_pop(L, 1);
            }
        }
        return list;
    }

    /// <summary>The script arguments from <paramref name="start"/> on, for a parameter array.</summary>
    public T[] ReadParams<T>(IntPtr L, int start, int count)
    {
        var values = new T[Math.Max(0, count)];
        for (var i = 0; i < values.Length; i++)
            values[i] = ValueReader<T>.Read(this, L, start + i);
        return values;
    }

    /// <summary>Pairs whose key and value convert; others are skipped.</summary>
    public Dictionary<TKey, TValue> ReadDictionary<TKey, TValue>(IntPtr L, int index) where TKey : notnull
    {
        index = lua_absindex(L, index);
        var top = lua_gettop(L);
        var dictionary = new Dictionary<TKey, TValue>();
        lua_pushnil(L);
        try
        {
            while (lua_next(L, index) != 0)
            {
                if (ArgumentMatcher.Converts(this, L, top + 1, typeof(TKey)) && ArgumentMatcher.Converts(this, L, top + 2, typeof(TValue)))
                    dictionary[ValueReader<TKey>.Read(this, L, top + 1)] = ValueReader<TValue>.Read(this, L, top + 2);
                lua_settop(L, top + 1);
            }
        }
        finally
        {
            lua_settop(L, top);
        }
        return dictionary;
    }

    /// <summary>Pushes the error marker and the error: texts for script errors, the exception object for host errors.</summary>
    public static int PushError(ObjectTranslator? translator, IntPtr L, Exception error)
    {
        try
        {
            lua_checkstack(L, 4);
            if (translator is null || error is LuaException)
                return ErrorMarker.Return(L, error.Message);
            lua_pushlightuserdata(L, ErrorMarker.Mark);
            translator.PushObject(L, error);
            return 2;
        }
        catch (Exception)
        {
            return ErrorMarker.Return(L, error.GetType().FullName + ": " + error.Message);
        }
    }

    /// <summary>Text of an error value that is not a host exception.</summary>
    public static string ErrorText(IntPtr L, int index) =>
        lua_type(L, index) switch
        {
            LUA_TNIL or LUA_TNONE => "Unknown Lua Error",
            LUA_TSTRING or LUA_TNUMBER => LuaValues.ToText(L, index, typeof(string))!,
            _ => $"{LuaValues.TypeName(L, index)}: 0x{lua_topointer(L, index):x}",
        };

    public int GetMetatableRef(IntPtr L, Type type)
    {
        if (metatableRefs.TryGetValue(type, out var reference))
            return reference;
        // A reflection value reached through a member typed more loosely (an object, a base class) is refused here.
        reference = ReflectionGuard.Refuses(type) ? RefusedMetatable : ClassTables.BuildMetatable(this, L, ClassBinding.For(type));
        metatableRefs[type] = reference;
        return reference;
    }

    public void PushClassTable(IntPtr L, Type type)
    {
        if (!classTableRefs.TryGetValue(type, out var reference))
        {
            if (LuaRegistry.TableShapeFor(type) is { } shape)
                BuildTableValueClass(L, shape);
            else
                KeepClassTable(L, type, ClassTables.BuildClassTable(this, L, ClassBinding.For(type)));
            reference = classTableRefs[type];
        }
        lua_getref(L, reference);
    }

    private void KeepClassTable(IntPtr L, Type type, int reference)
    {
        classTableRefs[type] = reference;
        lua_getref(L, reference);
        typesByClassTable[lua_topointer(L, -1)] = type;
        lua_pop(L, 1);
    }

    /// <summary>The registered class whose class table is at <paramref name="index"/>, for lookups that take a class.</summary>
    public bool TryGetClassType(IntPtr L, int index, out Type type)
    {
        type = null!;
        return lua_type(L, index) == LUA_TTABLE && typesByClassTable.TryGetValue(lua_topointer(L, index), out type!);
    }

    /// <summary>A class given as its class table or by name; never a reflection value from the scripts.</summary>
    public Type? ReadClassType(IntPtr L, int index)
    {
        if (TryGetClassType(L, index, out var type))
            return type;
        return lua_type(L, index) switch
        {
            LUA_TSTRING => LuaRegistry.FindClass(lua_tostring(L, index)!),
            LUA_TNIL or LUA_TNONE => null,
            _ => throw new LuaException($"a class is given as its class table (CS.Namespace.Class) or its name, got {LuaValues.TypeName(L, index)}"),
        };
    }

    /// <summary>The registry reference of the value type's metatable in this environment, its class built on first use.</summary>
    public int TableValueMetatable(IntPtr L, TableValueShape shape)
    {
        if (shape.Index < tableValueMetaRefs.Length && tableValueMetaRefs[shape.Index] != 0)
            return tableValueMetaRefs[shape.Index];
        BuildTableValueClass(L, shape);
        return tableValueMetaRefs[shape.Index];
    }

    /// <summary>
    /// How well a table fits a struct parameter: 4 when it carries that value type's metatable, 0 when it carries another
    /// value type's, 2 for any other table (read by its fields).
    /// </summary>
    public int TableFit(IntPtr L, int index, Type type)
    {
        if (lua_getmetatable(L, index) == 0)
            return 2;
        var metatable = lua_topointer(L, -1);
        lua_pop(L, 1);
        if (LuaRegistry.TableShapeFor(type) is { } shape && shape.Index < tableValueMetatables.Length && tableValueMetatables[shape.Index] == metatable)
            return 4;
        return Array.IndexOf(tableValueMetatables, metatable) >= 0 ? 0 : 2;
    }

    private void BuildTableValueClass(IntPtr L, TableValueShape shape)
    {
        if (classTableRefs.ContainsKey(shape.Type))
            return;
        var top = lua_gettop(L);
        try
        {
            lua_checkstack(L, 12);
            var script = System.Text.Encoding.UTF8.GetBytes(TableValueScript.Text);
            if (LuaEnv.LoadText(L, script, script.Length, TableValueScript.ChunkName) != LUA_OK)
                throw new LuaException("value script failed: " + ErrorText(L, -1));
            lua_newtable(L);
            var metatable = lua_gettop(L);
            lua_newtable(L);
            PushClassTable(L, shape.Rules);
            lua_createtable(L, shape.Fields.Count, 0);
            for (var i = 0; i < shape.Fields.Count; i++)
            {
                lua_pushstring(L, shape.Fields[i]);
                lua_rawseti(L, -2, i + 1);
            }
            lua_pushstring(L, shape.Kind.ToString());
            lua_pushstring(L, shape.Path);
            lua_pushvalue(L, metatable);
            lua_insert(L, top + 1);
            if (lua_pcall(L, 6, 1, 0) != LUA_OK)
                throw new LuaException($"binding of {shape.Path} failed: {ErrorText(L, -1)}");
            KeepClassTable(L, shape.Type, luaL_ref(L, LUA_REGISTRYINDEX));
            KeepMetatable(shape, luaL_ref(L, LUA_REGISTRYINDEX), L);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private void KeepMetatable(TableValueShape shape, int reference, IntPtr L)
    {
        if (shape.Index >= tableValueMetaRefs.Length)
        {
            Array.Resize(ref tableValueMetaRefs, shape.Index + 1);
            Array.Resize(ref tableValueMetatables, shape.Index + 1);
        }
        tableValueMetaRefs[shape.Index] = reference;
        lua_getref(L, reference);
        tableValueMetatables[shape.Index] = lua_topointer(L, -1);
        lua_pop(L, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HasMetatable(IntPtr L, int index)
    {
        if (lua_getmetatable(L, index) == 0)
            return false;
        lua_pop(L, 1);
        return true;
    }
}
