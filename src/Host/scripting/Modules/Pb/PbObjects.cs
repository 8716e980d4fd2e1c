using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>
/// The script objects of the companion modules (slices, buffers, states): full userdata whose block address finds
/// the managed object in the interpreter's <see cref="PbState"/>, with a metatable per kind.
/// </summary>
internal static unsafe class PbObjects
{
    public static ReadOnlySpan<byte> SliceClass => "pb.Slice\0"u8;
    public static ReadOnlySpan<byte> BufferClass => "pb.Buffer\0"u8;
    public static ReadOnlySpan<byte> StateClass => "pb.State\0"u8;

    /// <summary>Creates the kind's metatable once: methods from the table at <paramref name="methods"/>, length, text and collection.</summary>
    public static void CreateMetatable(IntPtr L, ScriptFunctions functions, ReadOnlySpan<byte> className, int methods,
        delegate* unmanaged[Cdecl]<IntPtr, int> length)
    {
        methods = lua_absindex(L, methods);
        fixed (byte* name = className)
        {
            if (luaL_newmetatable(L, name) == 0)
            {
                lua_pop(L, 1);
                return;
            }
        }
        lua_pushvalue(L, methods);
        SetField(L, -2, "__index"u8);
        if (length != null)
            functions.Set(-1, "__len"u8, length);
        functions.SetPlain(-1, "__tostring"u8, &Describe);
        functions.SetPlain(-1, "__gc"u8, &Collect);
        lua_pop(L, 1);
    }

    public static void Push(IntPtr L, PbState state, object value, ReadOnlySpan<byte> className)
    {
        var block = lua_newuserdatauv(L, sizeof(long), 0);
        *(long*)block = 0;
        state.Objects[block] = value;
        GetField(L, LUA_REGISTRYINDEX, className[..^1]);
        lua_setmetatable(L, -2);
    }

    public static T? Find<T>(IntPtr L, PbState state, int index) where T : class
    {
        if (lua_type(L, index) != LUA_TUSERDATA)
            return null;
        return state.Objects.GetValueOrDefault(lua_touserdata(L, index)) as T;
    }

    public static T Require<T>(IntPtr L, PbState state, int index, string function, string className) where T : class
    {
        return Find<T>(L, state, index) ?? throw ScriptArgs.Bad(L, index, function, className);
    }

    /// <summary>The bytes a "data" argument stands for: a string, a slice's current view or a buffer's contents.</summary>
    public static ReadOnlySpan<byte> Data(IntPtr L, PbState state, int index, string function)
    {
        if (lua_type(L, index) == LUA_TSTRING)
            return StringBytes(L, index);
        switch (Find<object>(L, state, index))
        {
            case PbSlice slice:
                var view = slice.Current;
                return slice.Data.AsSpan(view.Position, view.Remaining);
            case PbBuffer buffer:
                return buffer.Bytes;
            default:
                throw ScriptArgs.Bad(L, index, function, "string/buffer/slice");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Describe(IntPtr L)
    {
        var kind = ModuleStates.Find<PbState>(L)?.Objects.GetValueOrDefault(lua_touserdata(L, 1)) switch
        {
            PbSlice => "pb.Slice",
            PbBuffer => "pb.Buffer",
            _ => "pb.State",
        };
        lua_pushstring(L, $"{kind}: 0x{lua_topointer(L, 1):x}");
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr L)
    {
        try
        {
            var state = ModuleStates.Find<PbState>(L);
            if (state != null && state.Objects.Remove(lua_touserdata(L, 1), out var value) && value is PbLoaded loaded)
                state.Forget(L, loaded);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        return 0;
    }
}
