using System.Text;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules;

/// <summary>Argument checks that report the standard "bad argument" text as a script error instead of raising.</summary>
internal static class ScriptArgs
{
    public static ReadOnlySpan<byte> Bytes(IntPtr L, int index, string function)
    {
        if (TryGetBytes(L, index, out var bytes))
            return bytes;
        throw Bad(L, index, function, "string");
    }

    public static string Text(IntPtr L, int index, string function) => Encoding.UTF8.GetString(Bytes(L, index, function));

    public static string? OptionalText(IntPtr L, int index, string function)
    {
        return IsNil(L, index) ? null : Text(L, index, function);
    }

    public static unsafe long Integer(IntPtr L, int index, string function)
    {
        int isNumber;
        var value = lua_tointegerx(L, index, &isNumber);
        if (isNumber != 0)
            return value;
        var number = lua_tonumberx(L, index, &isNumber);
        if (isNumber != 0)
            throw new ScriptError($"bad argument #{index} to '{function}' (number has no integer representation)");
        throw Bad(L, index, function, "number");
    }

    /// <summary>A port number: an integer from 0 to 65535, checked before any socket is made for it.</summary>
    public static int Port(IntPtr L, int index, string function)
    {
        var value = Integer(L, index, function);
        if (value is < 0 or > 65535)
            throw new ScriptError($"bad argument #{index} to '{function}' (port out of range)");
        return (int)value;
    }

    public static int OptionalPort(IntPtr L, int index, string function, int fallback) =>
        IsNil(L, index) ? fallback : Port(L, index, function);

    public static long OptionalInteger(IntPtr L, int index, string function, long fallback)
    {
        return IsNil(L, index) ? fallback : Integer(L, index, function);
    }

    public static unsafe double Number(IntPtr L, int index, string function)
    {
        int isNumber;
        var value = lua_tonumberx(L, index, &isNumber);
        if (isNumber != 0)
            return value;
        throw Bad(L, index, function, "number");
    }

    public static void Table(IntPtr L, int index, string function)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            throw Bad(L, index, function, "table");
    }

    /// <summary>string.sub's reading of 1-based i and j for a run of <paramref name="length"/>, clamped to it (empty when last &lt; first).</summary>
    public static (long First, long Last) SubRange(int length, long i, long j)
    {
        if (i < 0)
            i = Math.Max(length + i + 1, 1);
        else if (i == 0)
            i = 1;
        if (j < 0)
            j = length + j + 1;
        else if (j > length)
            j = length;
        return (i, j);
    }

    public static ScriptError Bad(IntPtr L, int index, string function, string expected)
    {
        var got = lua_type(L, index) == LUA_TNONE ? "no value" : LuaValues.TypeName(L, index);
        return new ScriptError($"bad argument #{index} to '{function}' ({expected} expected, got {got})");
    }
}
