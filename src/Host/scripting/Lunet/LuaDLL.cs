using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lunet;

/// <summary>Native access to the interpreter: the calls the binding layer makes itself, on the library KeraLua ships.</summary>
public static partial class LuaDLL
{
    /// <summary>KeraLua's native library name; declaring the same name shares its loaded copy.</summary>
    public const string LUADLL = "lua54";

    public static unsafe partial class Lua
    {
        public const int LUA_REGISTRYINDEX = -1001000;
        public const int LUA_RIDX_MAINTHREAD = 1;
        public const int LUA_RIDX_GLOBALS = 2;
        public const int LUA_MULTRET = -1;
        public const int LUA_OK = 0;
        public const int LUA_GCCOLLECT = 2;
        public const int LUA_GCCOUNT = 3;
        public const int LUA_GCCOUNTB = 4;
        public const int LUA_NOREF = -2;
        public const int LUA_REFNIL = -1;

        public const int LUA_TNONE = -1;
        public const int LUA_TNIL = 0;
        public const int LUA_TBOOLEAN = 1;
        public const int LUA_TLIGHTUSERDATA = 2;
        public const int LUA_TNUMBER = 3;
        public const int LUA_TSTRING = 4;
        public const int LUA_TTABLE = 5;
        public const int LUA_TFUNCTION = 6;
        public const int LUA_TUSERDATA = 7;
        public const int LUA_TTHREAD = 8;

        // Leaf calls that never allocate inside the interpreter (so never run finalizers) skip the GC transition.
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_gettop(IntPtr L);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_settop(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_absindex(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_rotate(IntPtr L, int index, int n);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushvalue(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_type(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_isinteger(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_isnumber(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial double lua_tonumberx(IntPtr L, int index, int* isnum);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial long lua_tointegerx(IntPtr L, int index, int* isnum);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_toboolean(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial nuint lua_rawlen(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial IntPtr lua_touserdata(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial IntPtr lua_tothread(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial IntPtr lua_topointer(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_rawequal(IntPtr L, int index1, int index2);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushnil(IntPtr L);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushnumber(IntPtr L, double n);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushinteger(IntPtr L, long n);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushboolean(IntPtr L, int b);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_rawgeti(IntPtr L, int index, long n);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_rawget(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_getmetatable(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_next(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_copy(IntPtr L, int fromidx, int toidx);

        /// <summary>lua_tolstring for a value already known to be a string: no conversion, so no allocation.</summary>
        [LibraryImport(LUADLL, EntryPoint = "lua_tolstring"), SuppressGCTransition]
        internal static partial byte* lua_tolstring_string(IntPtr L, int index, nuint* len);

        // A raw store runs no collection step (only a resize's failed allocation collects, as an emergency, without finalizers).
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_rawset(IntPtr L, int index);
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial void lua_rawseti(IntPtr L, int index, long n);

        // Growing the stack only reallocates it; a failed allocation's emergency collection runs no finalizers.
        [LibraryImport(LUADLL), SuppressGCTransition] public static partial int lua_checkstack(IntPtr L, int n);

        [LibraryImport(LUADLL)] public static partial IntPtr lua_tolstring(IntPtr L, int index, out nuint len);
        [LibraryImport(LUADLL)] public static partial IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);
        [LibraryImport(LUADLL)] public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
        [LibraryImport(LUADLL)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
        [LibraryImport(LUADLL)] public static partial IntPtr lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
        [LibraryImport(LUADLL)] public static partial int lua_setmetatable(IntPtr L, int index);
        [LibraryImport(LUADLL)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
        [LibraryImport(LUADLL)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
        [LibraryImport(LUADLL)] public static partial int luaL_ref(IntPtr L, int t);
        [LibraryImport(LUADLL)] public static partial void luaL_unref(IntPtr L, int t, int reference);
        [LibraryImport(LUADLL)] public static partial int lua_gc(IntPtr L, int what, int data);
        [LibraryImport(LUADLL)] public static partial IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);
        [LibraryImport(LUADLL)] public static partial int luaL_newmetatable(IntPtr L, byte* tname);
        [LibraryImport(LUADLL)] public static partial void lua_setfield(IntPtr L, int index, byte* k);
        [LibraryImport(LUADLL)] public static partial int lua_getfield(IntPtr L, int index, byte* k);

        public static int lua_upvalueindex(int i) => LUA_REGISTRYINDEX - i;

        public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

        public static void lua_remove(IntPtr L, int index)
        {
            lua_rotate(L, index, -1);
            lua_settop(L, -2);
        }

        public static void lua_insert(IntPtr L, int index) => lua_rotate(L, index, 1);

        public static void lua_replace(IntPtr L, int index)
        {
            lua_copy(L, -1, index);
            lua_pop(L, 1);
        }

        public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

        public static double lua_tonumber(IntPtr L, int index) => lua_tonumberx(L, index, null);

        public static long lua_tointeger(IntPtr L, int index) => lua_tointegerx(L, index, null);

        public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

        /// <summary>Pushes a host string as UTF-8 without an intermediate array for short texts.</summary>
        public static void lua_pushstring(IntPtr L, string? text)
        {
            if (text is null)
            {
                lua_pushnil(L);
                return;
            }
            var byteCount = Encoding.UTF8.GetByteCount(text);
            if (byteCount <= 512)
            {
                var bytes = stackalloc byte[Math.Max(byteCount, 1)];
                Encoding.UTF8.GetBytes(text, new Span<byte>(bytes, byteCount));
                lua_pushlstring(L, bytes, (nuint)byteCount);
                return;
            }
            var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount);
            try
            {
                Encoding.UTF8.GetBytes(text, rented);
                fixed (byte* p = rented)
                    lua_pushlstring(L, p, (nuint)byteCount);
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }

        /// <summary>Pushes bytes as a binary-safe script string.</summary>
        public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
        {
            fixed (byte* p = bytes)
            {
                byte dummy = 0;
                lua_pushlstring(L, p == null ? &dummy : p, (nuint)bytes.Length);
            }
        }

        /// <summary>The string at <paramref name="index"/> decoded as UTF-8, or null when the value is not a string or number.</summary>
        public static string? lua_tostring(IntPtr L, int index)
        {
            var p = lua_tolstring(L, index, out var length);
            return p == IntPtr.Zero ? null : Encoding.UTF8.GetString((byte*)p, checked((int)length));
        }

        /// <summary>Pushes the value that a registry reference holds.</summary>
        public static void lua_getref(IntPtr L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

        /// <summary>
        /// Copies the bytes of the script string at <paramref name="index"/> into <paramref name="dst"/> from
        /// <paramref name="startIndex"/> on. Numbers are not converted: anything but a string gives false.
        /// </summary>
        public static bool lua_tobytes_custom(IntPtr L, int index, byte[] dst, int startIndex)
        {
            ArgumentNullException.ThrowIfNull(dst);
            if (lua_type(L, index) != LUA_TSTRING)
                return false;
            var source = lua_tolstring(L, index, out var length);
            if (source == IntPtr.Zero)
                return false;
            if (startIndex < 0 || (ulong)startIndex + length > (ulong)dst.Length)
                throw new ArgumentOutOfRangeException(nameof(dst), $"destination of {dst.Length} bytes has no room for {length} bytes at {startIndex}");
            new ReadOnlySpan<byte>((void*)source, (int)length).CopyTo(dst.AsSpan(startIndex));
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static bool IsNil(IntPtr L, int index) => lua_type(L, index) <= LUA_TNIL;

        /// <summary>The bytes of the string at <paramref name="index"/>; valid while the value stays on the stack.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static ReadOnlySpan<byte> StringBytes(IntPtr L, int index)
        {
            nuint length;
            var bytes = lua_tolstring_string(L, index, &length);
            return new ReadOnlySpan<byte>(bytes, (int)length);
        }

        /// <summary>A string or a number (converted in place, as Lua does) as bytes; false for other values.</summary>
        internal static bool TryGetBytes(IntPtr L, int index, out ReadOnlySpan<byte> bytes)
        {
            var type = lua_type(L, index);
            if (type == LUA_TSTRING)
            {
                bytes = StringBytes(L, index);
                return true;
            }
            if (type == LUA_TNUMBER)
            {
                var converted = lua_tolstring(L, index, out var length);
                bytes = new ReadOnlySpan<byte>((void*)converted, (int)length);
                return true;
            }
            bytes = default;
            return false;
        }

        /// <summary>A string or number as text, anything else as its type name; for error messages.</summary>
        internal static string ToText(IntPtr L, int index)
        {
            return TryGetBytes(L, index, out var bytes) ? Encoding.UTF8.GetString(bytes) : LuaValues.TypeName(L, index);
        }

        /// <summary>t[name] = the value on top, raw; the table is at <paramref name="table"/>. One native call where the native library is loaded.</summary>
        internal static void SetField(IntPtr L, int table, ReadOnlySpan<byte> name)
        {
            if (LunetNative.IsLoaded)
            {
                LunetNative.RawSetField(L, table, name);
                return;
            }
            table = lua_absindex(L, table);
            lua_pushbytes(L, name);
            lua_insert(L, -2);
            lua_rawset(L, table);
        }

        /// <summary>Pushes t[name], raw, and returns its type. One native call where the native library is loaded.</summary>
        internal static int GetField(IntPtr L, int table, ReadOnlySpan<byte> name)
        {
            if (LunetNative.IsLoaded)
                return LunetNative.RawGetField(L, table, name);
            table = lua_absindex(L, table);
            lua_pushbytes(L, name);
            return lua_rawget(L, table);
        }

        internal static void SetFunction(IntPtr L, int table, ReadOnlySpan<byte> name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
        {
            table = lua_absindex(L, table);
            lua_pushcclosure(L, fn, 0);
            SetField(L, table, name);
        }

        /// <summary>Compiles a chunk as text; binary chunks are refused.</summary>
        internal static int LoadText(IntPtr L, ReadOnlySpan<byte> chunk, ReadOnlySpan<byte> nulTerminatedName)
        {
            byte empty = 0;
            fixed (byte* text = chunk)
            fixed (byte* name = nulTerminatedName)
            fixed (byte* mode = "t\0"u8)
                return luaL_loadbufferx(L, text == null ? &empty : text, (nuint)chunk.Length, name, mode);
        }

        /// <summary>Compiles and runs a text chunk with the values on top as its arguments; leaves its results. False and the message on failure.</summary>
        internal static bool RunChunk(IntPtr L, ReadOnlySpan<byte> chunk, ReadOnlySpan<byte> nulTerminatedName, int nargs, int nresults)
        {
            var status = LoadText(L, chunk, nulTerminatedName);
            lua_insert(L, -1 - nargs);
            if (status != LUA_OK)
            {
                lua_pop(L, nargs);
                return false;
            }
            return lua_pcall(L, nargs, nresults, 0) == LUA_OK;
        }
    }
}
