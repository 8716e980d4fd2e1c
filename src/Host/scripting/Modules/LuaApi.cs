using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lunet.Modules;

/// <summary>
/// The slice of the Lua 5.4 C API that the built-in modules use, bound to the interpreter library that KeraLua ships.
/// Only calls that never raise a Lua error are used from managed frames: a longjmp across them is undefined on Unix.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Library = "lua54";

    public const int RegistryIndex = -1000000 - 1000;
    public const int MultipleResults = -1;
    public const int Ok = 0;

    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    // Calls marked SuppressGCTransition neither allocate nor run finalizers, so they cannot call back into managed code.
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int index, int* isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int index, int* isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_topointer(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern nuint lua_rawlen(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int index1, int index2);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int index, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_next(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int index, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_copy(IntPtr L, int from, int to);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int index);

    /// <summary>lua_tolstring for a value already known to be a string: no conversion, no allocation.</summary>
    [DllImport(Library, EntryPoint = "lua_tolstring", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern byte* lua_tolstring_string(IntPtr L, int index, nuint* length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int index, nuint* length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int arrayCount, int recordCount);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newuserdatauv(IntPtr L, nuint size, int userValues);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int index, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr context, IntPtr continuation);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buffer, nuint size, byte* name, byte* mode);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_newmetatable(IntPtr L, byte* name);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_testudata(IntPtr L, int index, byte* name);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int table);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int table, int reference);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_typename(IntPtr L, int type);

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void Replace(IntPtr L, int index)
    {
        lua_copy(L, -1, index);
        Pop(L, 1);
    }

    public static void Insert(IntPtr L, int index) => lua_rotate(L, index, 1);

    public static void Remove(IntPtr L, int index)
    {
        lua_rotate(L, index, -1);
        Pop(L, 1);
    }

    public static int PCall(IntPtr L, int nargs, int nresults) => lua_pcallk(L, nargs, nresults, 0, IntPtr.Zero, IntPtr.Zero);

    public static bool IsNoneOrNil(IntPtr L, int index) => lua_type(L, index) <= TypeNil;

    /// <summary>The bytes of the string at <paramref name="index"/>; valid while the value stays on the stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> StringBytes(IntPtr L, int index)
    {
        nuint length;
        var bytes = lua_tolstring_string(L, index, &length);
        return new ReadOnlySpan<byte>(bytes, (int)length);
    }

    /// <summary>A string or a number (converted in place, as Lua does) as bytes; false for other values.</summary>
    public static bool TryGetBytes(IntPtr L, int index, out ReadOnlySpan<byte> bytes)
    {
        var type = lua_type(L, index);
        if (type == TypeString)
        {
            bytes = StringBytes(L, index);
            return true;
        }
        if (type == TypeNumber)
        {
            nuint length;
            var converted = lua_tolstring(L, index, &length);
            bytes = new ReadOnlySpan<byte>(converted, (int)length);
            return true;
        }
        bytes = default;
        return false;
    }

    public static string ToText(IntPtr L, int index)
    {
        return TryGetBytes(L, index, out var bytes) ? Encoding.UTF8.GetString(bytes) : TypeName(L, lua_type(L, index));
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void PushText(IntPtr L, string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        if (count <= 256)
        {
            Span<byte> buffer = stackalloc byte[count];
            Encoding.UTF8.GetBytes(text, buffer);
            PushBytes(L, buffer);
            return;
        }
        PushBytes(L, Encoding.UTF8.GetBytes(text));
    }

    public static void NewTable(IntPtr L, int arrayCount = 0, int recordCount = 0) => lua_createtable(L, arrayCount, recordCount);

    /// <summary>t[name] = value on top, raw; the table is at <paramref name="table"/>.</summary>
    public static void SetField(IntPtr L, int table, ReadOnlySpan<byte> name)
    {
        table = lua_absindex(L, table);
        PushBytes(L, name);
        Insert(L, -2);
        lua_rawset(L, table);
    }

    public static int GetField(IntPtr L, int table, ReadOnlySpan<byte> name)
    {
        table = lua_absindex(L, table);
        PushBytes(L, name);
        return lua_rawget(L, table);
    }

    public static void SetFunction(IntPtr L, int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        table = lua_absindex(L, table);
        lua_pushcclosure(L, fn, 0);
        SetField(L, table, name);
    }

    public static string TypeName(IntPtr L, int type) => Marshal.PtrToStringUTF8((IntPtr)lua_typename(L, type)) ?? "no value";

    public static string TypeNameAt(IntPtr L, int index) => TypeName(L, lua_type(L, index));

    /// <summary>Compiles and runs a chunk with the values on top as its arguments; leaves its results. False and the message on failure.</summary>
    public static bool RunChunk(IntPtr L, ReadOnlySpan<byte> chunk, ReadOnlySpan<byte> nulTerminatedName, int nargs, int nresults)
    {
        int status;
        fixed (byte* code = chunk)
        fixed (byte* name = nulTerminatedName)
        fixed (byte* mode = "t\0"u8)
            status = luaL_loadbufferx(L, code, (nuint)chunk.Length, name, mode);
        if (status != Ok)
        {
            Insert(L, -1 - nargs);
            Pop(L, nargs);
            return false;
        }
        Insert(L, -1 - nargs);
        return PCall(L, nargs, nresults) == Ok;
    }
}
