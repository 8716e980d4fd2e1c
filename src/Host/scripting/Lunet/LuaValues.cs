using System.Runtime.CompilerServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>Reads of plain script values that every conversion shares.</summary>
internal static unsafe class LuaValues
{
    private static readonly string[] typeNames =
        ["no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    public static string TypeName(IntPtr L, int index) => typeNames[lua_type(L, index) + 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt64(IntPtr L, int index, Type target)
    {
        int isNumber;
        var integer = lua_tointegerx(L, index, &isNumber);
        if (isNumber != 0)
            return integer;
        var number = lua_tonumberx(L, index, &isNumber);
        if (isNumber != 0 && !double.IsNaN(number))
            return (long)number;
        throw Mismatch(L, index, target);
    }

    /// <summary>
    /// An integer for the parameter <paramref name="name"/> within [<paramref name="min"/>, <paramref name="max"/>]:
    /// fractions truncate toward zero, values outside the range raise instead of wrapping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt64InRange(IntPtr L, int index, long min, long max, Type target, string name)
    {
        int isNumber;
        var integer = lua_tointegerx(L, index, &isNumber);
        if (isNumber == 0)
            integer = TruncateNumber(L, index, target, name);
        if (integer < min || integer > max)
            throw OutOfRange(L, index, target, name);
        return integer;
    }

    private static long TruncateNumber(IntPtr L, int index, Type target, string name)
    {
        int isNumber;
        var number = lua_tonumberx(L, index, &isNumber);
        if (isNumber == 0 || double.IsNaN(number))
            throw Mismatch(L, index, target);
        // 2^63 itself is a double but no long.
        if (number < -9.2233720368547758E18 || number >= 9.2233720368547758E18)
            throw OutOfRange(L, index, target, name);
        return (long)number;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LuaException OutOfRange(IntPtr L, int index, Type target, string name) =>
        new($"bad argument '{name}': {ToText(L, index, target)} is out of range for {target.Name}");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(IntPtr L, int index, Type target)
    {
        int isNumber;
        var number = lua_tonumberx(L, index, &isNumber);
        if (isNumber != 0)
            return number;
        throw Mismatch(L, index, target);
    }

    /// <summary>A string, a number in the interpreter's own text form, or null for nil; the stack slot itself is never converted.</summary>
    public static string? ToText(IntPtr L, int index, Type target)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TSTRING:
                return lua_tostring(L, index);
            case LUA_TNUMBER:
                // A number converts in place; converting a copy keeps table traversal keys intact.
                lua_pushvalue(L, index);
                var text = lua_tostring(L, -1);
                lua_pop(L, 1);
                return text;
            default:
                throw Mismatch(L, index, target);
        }
    }

    public static byte[]? ToBytes(IntPtr L, int index)
    {
        var p = lua_tolstring(L, index, out var length);
        return p == IntPtr.Zero ? null : new ReadOnlySpan<byte>((void*)p, checked((int)length)).ToArray();
    }

    public static InvalidCastException Mismatch(IntPtr L, int index, Type target) =>
        IsNil(L, index)
            ? NilToValueType(target)
            : new InvalidCastException($"can not convert {TypeName(L, index)} to {target.Name}");

    public static InvalidCastException NilToValueType(Type target) => new("can not assign nil to " + target.Name);
}
