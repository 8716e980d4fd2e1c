using System.Runtime.CompilerServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// Reads a script value as <typeparamref name="T"/>. Numbers and booleans are read without boxing (the JIT folds the
/// type tests per value type); everything else goes through a reader built once per type.
/// </summary>
internal static class ValueReader<T>
{
    private static readonly Func<ObjectTranslator, IntPtr, int, T> general = ReaderFactory.Build<T>();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read(ObjectTranslator translator, IntPtr L, int index)
    {
        if (typeof(T) == typeof(int))
            return (T)(object)(int)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(double))
            return (T)(object)LuaValues.ToDouble(L, index, typeof(T));
        if (typeof(T) == typeof(float))
            return (T)(object)(float)LuaValues.ToDouble(L, index, typeof(T));
        if (typeof(T) == typeof(long))
            return (T)(object)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(bool))
            return (T)(object)(lua_toboolean(L, index) != 0);
        if (typeof(T) == typeof(uint))
            return (T)(object)(uint)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(short))
            return (T)(object)(short)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(ushort))
            return (T)(object)(ushort)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(byte))
            return (T)(object)(byte)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(sbyte))
            return (T)(object)(sbyte)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(ulong))
            return (T)(object)(ulong)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(char))
            return (T)(object)(char)LuaValues.ToInt64(L, index, typeof(T));
        if (typeof(T) == typeof(decimal))
            return (T)(object)(decimal)LuaValues.ToDouble(L, index, typeof(T));
        if (typeof(T) == typeof(string))
            return (T)(object)LuaValues.ToText(L, index, typeof(T))!;
        if (typeof(T).IsEnum)
            return ReadEnum(L, index);
        return general(translator, L, index);
    }

    /// <summary>
    /// Reads the value for the host parameter or member <paramref name="name"/>: an integer outside
    /// <typeparamref name="T"/>'s range raises an error naming it and the value; anything else reads as <see cref="Read"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ReadNamed(ObjectTranslator translator, IntPtr L, int index, string name)
    {
        if (typeof(T) == typeof(int))
            return (T)(object)(int)LuaValues.ToInt64InRange(L, index, int.MinValue, int.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(long))
            return (T)(object)LuaValues.ToInt64InRange(L, index, long.MinValue, long.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(uint))
            return (T)(object)(uint)LuaValues.ToInt64InRange(L, index, uint.MinValue, uint.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(short))
            return (T)(object)(short)LuaValues.ToInt64InRange(L, index, short.MinValue, short.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(ushort))
            return (T)(object)(ushort)LuaValues.ToInt64InRange(L, index, ushort.MinValue, ushort.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(byte))
            return (T)(object)(byte)LuaValues.ToInt64InRange(L, index, byte.MinValue, byte.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(sbyte))
            return (T)(object)(sbyte)LuaValues.ToInt64InRange(L, index, sbyte.MinValue, sbyte.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(char))
            return (T)(object)(char)LuaValues.ToInt64InRange(L, index, char.MinValue, char.MaxValue, typeof(T), name);
        if (typeof(T) == typeof(ulong))
            return (T)(object)(ulong)LuaValues.ToInt64InRange(L, index, 0, long.MaxValue, typeof(T), name);
        return Read(translator, L, index);
    }

    private static T ReadEnum(IntPtr L, int index)
    {
        if (lua_type(L, index) == LUA_TSTRING)
            return (T)Enum.Parse(typeof(T), lua_tostring(L, index)!);
        // Little-endian: the low bytes of the 64-bit value are the enum's value at any width.
        var value = LuaValues.ToInt64(L, index, typeof(T));
        return Unsafe.As<long, T>(ref value);
    }
}
