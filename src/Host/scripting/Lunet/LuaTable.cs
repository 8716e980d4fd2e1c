using System.Collections;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// A script table held by the host. Every operation takes the environment's lock. Tables without a metatable are
/// read and written raw; a table with one goes through its metamethods in protected mode.
/// </summary>
public sealed class LuaTable : LuaBase, IEnumerable<KeyValuePair<object, object?>>
{
    internal LuaTable(int reference, LuaEnv env) : base(reference, env)
    {
    }

    private ObjectTranslator Translator => luaEnv.translator;

    public object? this[string key]
    {
        get => Get<string, object?>(key);
        set => Set(key, value);
    }

    /// <summary>The value under <paramref name="key"/> as a host value, or null when absent.</summary>
    public object? this[object key]
    {
        get => Get<object, object?>(key);
        set => Set(key, value);
    }

    /// <summary>The length as the script length operator gives it.</summary>
    public int Length
    {
        get
        {
            lock (luaEnv.luaEnvLock)
            {
                luaEnv.DrainReleases();
                var L = luaEnv.L;
                var top = lua_gettop(L);
                try
                {
                    Push(L);
                    if (!ObjectTranslator.HasMetatable(L, top + 1))
                        return (int)lua_rawlen(L, top + 1);
                    lua_getref(L, Translator.lengthRef);
                    lua_pushvalue(L, top + 1);
                    if (lua_pcall(L, 1, 1, 0) != LUA_OK)
                        throw new LuaException("get length error:" + ObjectTranslator.ErrorText(L, -1));
                    return (int)LuaValues.ToInt64(L, -1, typeof(int));
                }
                finally
                {
                    lua_settop(L, top);
                }
            }
        }
    }

    public TValue Get<TValue>(string key) => Get<string, TValue>(key);

    public TValue Get<TKey, TValue>(TKey key)
    {
        Get(key, out TValue value);
        return value;
    }

    /// <summary>Reads a field: nil gives null for reference types and an invalid-cast error for value types.</summary>
    public void Get<TKey, TValue>(TKey key, out TValue value)
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 6);
                Push(L);
                ValuePusher<TKey>.Push(Translator, L, key);
                ReadField(L, top + 1, key);
                value = ReadValue<TValue>(L, top + 2);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    public bool ContainsKey<TKey>(TKey key)
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 6);
                Push(L);
                ValuePusher<TKey>.Push(Translator, L, key);
                ReadField(L, top + 1, key);
                return !IsNil(L, top + 2);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>Writes a field; a null value writes nil.</summary>
    public void Set<TKey, TValue>(TKey key, TValue value)
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 8);
                Push(L);
                ValuePusher<TKey>.Push(Translator, L, key);
                ValuePusher<TValue>.Push(Translator, L, value);
                WriteField(L, top + 1, key);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>Reads along a dotted path of nested tables ("a.b.c"); a missing step reads as nil.</summary>
    public T GetInPath<T>(string path)
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 8);
                Push(L);
                foreach (var part in path.Split('.'))
                {
                    if (IsNil(L, -1))
                        break;
                    var holder = lua_gettop(L);
                    lua_pushstring(L, part);
                    ReadField(L, holder, path);
                    lua_remove(L, holder);
                }
                return ReadValue<T>(L, lua_gettop(L));
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>The keys in the interpreter's traversal order.</summary>
    public IEnumerable<object> GetKeys() => [.. Snapshot().Select(pair => pair.Key)];

    /// <summary>Calls <paramref name="action"/> for each pair whose key converts to <typeparamref name="TKey"/>.</summary>
    public void ForEach<TKey, TValue>(Action<TKey, TValue> action)
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 6);
                Push(L);
                lua_pushnil(L);
                while (lua_next(L, top + 1) != 0)
                {
                    if (ArgumentMatcher.Score(Translator, L, top + 2, typeof(TKey)) > 0)
                        action(ValueReader<TKey>.Read(Translator, L, top + 2), ValueReader<TValue>.Read(Translator, L, top + 3));
                    lua_settop(L, top + 2);
                }
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>This table as another host type: itself, or a copy as a list, an array or a dictionary.</summary>
    public T Cast<T>() => (T)Cast(typeof(T));

    internal object Cast(Type type)
    {
        if (type.IsInstanceOfType(this))
            return this;
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            try
            {
                Push(L);
                if (ArgumentMatcher.Score(Translator, L, top + 1, type) == 0)
                    throw new InvalidCastException($"can not convert table to {type.Name}");
                return ReaderFactory.ReadBoxed(Translator, L, top + 1, type)!;
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => Snapshot().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "table :" + luaReference;

    private List<KeyValuePair<object, object?>> Snapshot()
    {
        lock (luaEnv.luaEnvLock)
        {
            luaEnv.DrainReleases();
            var L = luaEnv.L;
            var top = lua_gettop(L);
            var pairs = new List<KeyValuePair<object, object?>>();
            try
            {
                lua_checkstack(L, 6);
                Push(L);
                lua_pushnil(L);
                while (lua_next(L, top + 1) != 0)
                {
                    pairs.Add(new(Translator.ToObject(L, top + 2)!, Translator.ToObject(L, top + 3)));
                    lua_settop(L, top + 2);
                }
            }
            finally
            {
                lua_settop(L, top);
            }
            return pairs;
        }
    }

    private T ReadValue<T>(IntPtr L, int index)
    {
        if (!IsNil(L, index))
            return ValueReader<T>.Read(Translator, L, index);
        if (!ValueKinds.AcceptsNil(typeof(T)))
            throw LuaValues.NilToValueType(typeof(T));
        return default!;
    }

    /// <summary>Replaces the key on top of the stack with the value stored under it in the value at <paramref name="holder"/>.</summary>
    private void ReadField(IntPtr L, int holder, object? keyForMessage)
    {
        if (lua_type(L, holder) == LUA_TTABLE && !ObjectTranslator.HasMetatable(L, holder))
        {
            lua_rawget(L, holder);
            return;
        }
        lua_getref(L, Translator.getFieldRef);
        lua_pushvalue(L, holder);
        lua_pushvalue(L, -3);
        if (lua_pcall(L, 2, 1, 0) != LUA_OK)
            throw new LuaException("get field [" + keyForMessage + "] error:" + ObjectTranslator.ErrorText(L, -1));
        lua_remove(L, -2);
    }

    /// <summary>Stores the value on top of the stack under the key below it in the table at <paramref name="holder"/>.</summary>
    private void WriteField(IntPtr L, int holder, object? keyForMessage)
    {
        if (!ObjectTranslator.HasMetatable(L, holder))
        {
            if (IsNil(L, -2) || (lua_type(L, -2) == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -2))))
                throw new ArgumentException("a table key can not be nil or NaN", nameof(keyForMessage));
            lua_rawset(L, holder);
            return;
        }
        lua_getref(L, Translator.setFieldRef);
        lua_pushvalue(L, holder);
        lua_pushvalue(L, -4);
        lua_pushvalue(L, -4);
        if (lua_pcall(L, 3, 0, 0) != LUA_OK)
            throw new LuaException("set field [" + keyForMessage + "] error:" + ObjectTranslator.ErrorText(L, -1));
    }
}
