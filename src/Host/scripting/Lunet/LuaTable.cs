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
    public int Length => WithValue(this, static (L, table, self) =>
    {
        if (!ObjectTranslator.HasMetatable(L, table))
            return (int)lua_rawlen(L, table);
        lua_getref(L, self.Translator.lengthRef);
        lua_pushvalue(L, table);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new LuaException("get length error:" + ObjectTranslator.ErrorText(L, -1));
        return (int)LuaValues.ToInt64(L, -1, typeof(int));
    });

    public TValue Get<TValue>(string key) => Get<string, TValue>(key);

    public TValue Get<TKey, TValue>(TKey key)
    {
        Get(key, out TValue value);
        return value;
    }

    /// <summary>Reads a field: nil gives null for reference types and an invalid-cast error for value types.</summary>
    public void Get<TKey, TValue>(TKey key, out TValue value) =>
        value = WithValue((Self: this, Key: key), static (L, table, state) =>
        {
            state.Self.PushField(L, table, state.Key);
            return state.Self.ReadValue<TValue>(L, table + 1);
        });

    public bool ContainsKey<TKey>(TKey key) =>
        WithValue((Self: this, Key: key), static (L, table, state) =>
        {
            state.Self.PushField(L, table, state.Key);
            return !IsNil(L, table + 1);
        });

    /// <summary>Writes a field; a null value writes nil.</summary>
    public void Set<TKey, TValue>(TKey key, TValue value) =>
        WithValue((Self: this, Key: key, Value: value), static (L, table, state) =>
        {
            ValuePusher<TKey>.Push(state.Self.Translator, L, state.Key);
            ValuePusher<TValue>.Push(state.Self.Translator, L, state.Value);
            state.Self.WriteField(L, table, state.Key);
            return true;
        });

    /// <summary>Reads along a dotted path of nested tables ("a.b.c"); a missing step reads as nil.</summary>
    public T GetInPath<T>(string path) =>
        WithValue((Self: this, Path: path), static (L, table, state) =>
        {
            foreach (var part in state.Path.Split('.'))
            {
                if (IsNil(L, -1))
                    break;
                var holder = lua_gettop(L);
                lua_pushstring(L, part);
                state.Self.ReadField(L, holder, state.Path);
                lua_remove(L, holder);
            }
            return state.Self.ReadValue<T>(L, lua_gettop(L));
        });

    /// <summary>The keys in the interpreter's traversal order.</summary>
    public IEnumerable<object> GetKeys() => [.. Snapshot().Select(pair => pair.Key)];

    /// <summary>Calls <paramref name="action"/> for each pair whose key converts to <typeparamref name="TKey"/> (and value to <typeparamref name="TValue"/>).</summary>
    public void ForEach<TKey, TValue>(Action<TKey, TValue> action) =>
        WithValue((Self: this, Action: action), static (L, table, state) =>
        {
            var translator = state.Self.Translator;
            lua_pushnil(L);
            while (lua_next(L, table) != 0)
            {
                if (ArgumentMatcher.Converts(translator, L, table + 1, typeof(TKey)) && ArgumentMatcher.Converts(translator, L, table + 2, typeof(TValue)))
                    state.Action(ValueReader<TKey>.Read(translator, L, table + 1), ValueReader<TValue>.Read(translator, L, table + 2));
                lua_settop(L, table + 1);
            }
            return true;
        });

    /// <summary>This table as another host type: itself, or a copy as a list, an array or a dictionary.</summary>
    public T Cast<T>() => (T)Cast(typeof(T));

    internal object Cast(Type type) =>
        type.IsInstanceOfType(this)
            ? this
            : WithValue((Self: this, Type: type), static (L, table, state) =>
            {
                if (ArgumentMatcher.Score(state.Self.Translator, L, table, state.Type) == 0)
                    throw new InvalidCastException($"can not convert table to {state.Type.Name}");
                return ReaderFactory.ReadBoxed(state.Self.Translator, L, table, state.Type)!;
            });

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => Snapshot().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "table :" + luaReference;

    private List<KeyValuePair<object, object?>> Snapshot() =>
        WithValue(this, static (L, table, self) =>
        {
            var pairs = new List<KeyValuePair<object, object?>>();
            lua_pushnil(L);
            while (lua_next(L, table) != 0)
            {
                pairs.Add(new(self.Translator.ToObject(L, table + 1)!, self.Translator.ToObject(L, table + 2)));
                lua_settop(L, table + 1);
            }
            return pairs;
        });

    private T ReadValue<T>(IntPtr L, int index)
    {
        if (!IsNil(L, index))
            return ValueReader<T>.Read(Translator, L, index);
        if (!ValueKinds.AcceptsNil(typeof(T)))
            throw LuaValues.NilToValueType(typeof(T));
        return default!;
    }

    /// <summary>Pushes the value stored under <paramref name="key"/> in the table at <paramref name="table"/>.</summary>
    private void PushField<TKey>(IntPtr L, int table, TKey key)
    {
        ValuePusher<TKey>.Push(Translator, L, key);
        ReadField(L, table, key);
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
