namespace Lunet;

/// <summary>Openers of the modules built into the environment; each leaves the module's table on the stack.</summary>
public static class BuiltinModules
{
    public static int OpenSocketCore(IntPtr L)
    {
        KeraLua.Lua.FromIntPtr(L).NewTable();
        return 1;
    }

    public static int OpenPb(IntPtr L)
    {
        KeraLua.Lua.FromIntPtr(L).NewTable();
        return 1;
    }
}
