using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// The native entry points of every host function: a C closure whose upvalue is the callable's id (<see cref="Dispatch"/>),
/// or the native library's trampoline, which passes the id (<see cref="Enter"/>). Neither lets an exception reach native
/// code; a failure returns the error marker and the error, which the trampoline or a script wrapper raises.
/// </summary>
internal static unsafe class HostCallbacks
{
    private static volatile ILuaCallable[] callables = new ILuaCallable[1024];
    private static int count;
    private static readonly Lock gate = new();

    public static int Add(ILuaCallable callable)
    {
        lock (gate)
        {
            if (count == callables.Length)
            {
                var bigger = new ILuaCallable[count * 2];
                Array.Copy(callables, bigger, count);
                callables = bigger;
            }
            callables[count] = callable;
            return count++;
        }
    }

    /// <summary>The count of results the host function <paramref name="id"/> always answers, or null when it varies.</summary>
    public static int? FixedResultCount(int id) => callables[id] is MethodGroup group ? group.FixedResultCount : null;

    /// <summary>Pushes the host function <paramref name="id"/> as the environment calls it: through the trampoline, or wrapped by the script side.</summary>
    public static void Push(ObjectTranslator translator, IntPtr L, int id)
    {
        if (translator.nativeCalls)
            LunetNative.PushCall(L, id);
        else
            Push(L, id);
    }

    public static void Push(IntPtr L, int id)
    {
        lua_pushinteger(L, id);
        lua_pushcclosure(L, &Dispatch, 1);
    }

    public static void PushCollector(IntPtr L) => lua_pushcclosure(L, &Collect, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L) => Run(L, (int)lua_tointegerx(L, lua_upvalueindex(1), null));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int Enter(IntPtr L, int id) => Run(L, id);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Run(IntPtr L, int id)
    {
        ObjectTranslator? translator = null;
        try
        {
            translator = ObjectTranslator.FromState(L);
            if (translator is null)
                return 0;
            return callables[id].Invoke(translator, L);
        }
        catch (Exception e)
        {
            return ObjectTranslator.PushError(translator, L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr L)
    {
        try
        {
            ObjectTranslator.FromState(L)?.Collect(L, 1);
        }
        catch (Exception e)
        {
            // A finalizer has no one to report to; losing one pool slot beats crashing the process.
            Log.Exception(e);
        }
        return 0;
    }
}
