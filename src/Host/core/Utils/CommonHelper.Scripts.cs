using Engine;
using Engine.UI;
using Lunet;

/// <summary>Conveniences that only the scripts use.</summary>
public static partial class CommonHelper
{
    public static List<object?> luaGetParamsList(params object?[] values) => [.. values];

    public static TextTypewriter GetTextTypewriter(GlyphLabel text) => new(text);

    /// <summary>
    /// Writes the prefix and the scripts' own "GetStackTrace" text as an information line, whatever the log switches say;
    /// nothing when the scripts define no such function.
    /// </summary>
    public static void PrintLuaStack(LuaEnv env, string prefix)
    {
        using var getStackTrace = env.Global.Get<LuaFunction?>("GetStackTrace");
        if (getStackTrace is null)
            return;
        var results = getStackTrace.Call();
        var trace = results.Length > 0 ? results[0] as string : null;
        Engine.Debug.Log(prefix + " " + trace);
    }
}
