using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>Where "print", "print_error" and "print_warning" end: the host log at their level, with their prefix.</summary>
internal sealed class PrintLog : ILuaCallable
{
    public static readonly int Id = HostCallbacks.Add(new PrintLog());

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        var level = (int)lua_tointeger(L, 1);
        var text = lua_tostring(L, 2);
        try
        {
            Write(level, text);
        }
        catch (Exception e)
        {
            // A failing log sink reaches the script as the text of its error.
            throw new LuaException(e.Message);
        }
        return 0;
    }

    private static void Write(int level, string? text)
    {
        switch (level)
        {
            case 1:
                Log.Error("LUA ERROR: " + text);
                break;
            case 2:
                Log.Warning("LUA WARNING: " + text);
                break;
            default:
                Log.Info("LUA: " + text);
                break;
        }
    }
}
