using System.Runtime.InteropServices;

namespace Lunet;

/// <summary>
/// The binding layer's native library "lunet", built beside the interpreter library when the machine has a C
/// compiler: the call trampoline, the member lookups of instance and class metatables, the host-object id read and
/// raw stores. When it is missing, <see cref="IsLoaded"/> is false and every environment takes the managed path.
/// </summary>
internal static unsafe class LunetNative
{
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> pushCall;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> pushIndex;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, void> pushNewIndex;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> hostId;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, ulong> shape;
    // Pushing the key may collect, which may run a finalizer that calls back into the host: no suppressed transition.
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, nuint, void> rawSetField;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, nuint, int> rawGetField;

    static LunetNative()
    {
        if (!TryLoad(out var library))
            return;
        var setEntry = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, int>, void>)NativeLibrary.GetExport(library, "lunet_setentry");
        setEntry(&HostCallbacks.Enter);
        pushCall = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)NativeLibrary.GetExport(library, "lunet_pushcall");
        pushIndex = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "lunet_pushindex");
        pushNewIndex = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(library, "lunet_pushnewindex");
        hostId = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)NativeLibrary.GetExport(library, "lunet_hostid");
        shape = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, ulong>)NativeLibrary.GetExport(library, "lunet_shape");
        rawSetField = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, nuint, void>)NativeLibrary.GetExport(library, "lunet_rawsetfield");
        rawGetField = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, nuint, int>)NativeLibrary.GetExport(library, "lunet_rawgetfield");
        IsLoaded = true;
    }

    public static bool IsLoaded { get; }

    /// <summary>Pushes the host function <paramref name="id"/> as a C closure that raises its marked errors itself.</summary>
    public static void PushCall(IntPtr L, int id) => pushCall(L, id);

    /// <summary>Pops the methods table, the getter ids by name and the fallback id (or nil); pushes the __index function.</summary>
    public static void PushIndex(IntPtr L) => pushIndex(L);

    /// <summary>Pops the setter ids by name and the fallback id; pushes the __newindex function.</summary>
    public static void PushNewIndex(IntPtr L) => pushNewIndex(L);

    /// <summary>The pool id of a host-object userdata with <paramref name="cookie"/>, 0 once released, -1 for other values.</summary>
    public static int HostId(IntPtr L, int index, int cookie) => hostId(L, index, cookie);

    /// <summary>Four bits per value from <paramref name="index"/> on: its type, integers apart from floats.</summary>
    public static ulong Shape(IntPtr L, int index, int count) => shape(L, index, count);

    /// <summary>t[name] = the value on top, raw; pops the value.</summary>
    public static void RawSetField(IntPtr L, int table, ReadOnlySpan<byte> name)
    {
        fixed (byte* key = name)
            rawSetField(L, table, key, (nuint)name.Length);
    }

    /// <summary>Pushes t[name], raw, and returns its type.</summary>
    public static int RawGetField(IntPtr L, int table, ReadOnlySpan<byte> name)
    {
        fixed (byte* key = name)
            return rawGetField(L, table, key, (nuint)name.Length);
    }

    /// <summary>Loads the library from beside the interpreter library; the first environment has loaded that one already, so both share its copy.</summary>
    private static bool TryLoad(out IntPtr library)
    {
        library = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
            return false;
        var rid = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "liblunet.so"),
            Path.Combine(AppContext.BaseDirectory, "liblunet.so"),
        ];
        foreach (var candidate in candidates)
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out library))
                return true;
        }
        return false;
    }
}
