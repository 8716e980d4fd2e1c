using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>The overloads of one name; a call picks the overload that fits the script arguments best.</summary>
internal sealed class MethodGroup(string name, Overload[] overloads, int argBase, Type? selfType) : ILuaCallable
{
    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        var argumentCount = Math.Max(0, lua_gettop(L) - argBase + 1);
        var overload = TrySelect(translator, L, argumentCount) ?? throw Mismatch(translator, L, argumentCount);
        return overload.Invoke(translator, L, argumentCount);
    }

    /// <summary>Calls the best overload for the values from slot <c>argBase</c> on, or returns -1 when none fits.</summary>
    public int TryInvoke(ObjectTranslator translator, IntPtr L, int argumentCount) =>
        TrySelect(translator, L, argumentCount) is { } overload ? overload.Invoke(translator, L, argumentCount) : -1;

    private Overload? TrySelect(ObjectTranslator translator, IntPtr L, int argumentCount)
    {
        Overload? best = null;
        var bestScore = 0;
        foreach (var overload in overloads)
        {
            var score = overload.Score(translator, L, argumentCount);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        return best;
    }

    private LuaException Mismatch(ObjectTranslator translator, IntPtr L, int argumentCount)
    {
        if (selfType is not null)
            translator.GetSelf(L, selfType);
        var given = Enumerable.Range(argBase, argumentCount).Select(i => LuaValues.TypeName(L, i));
        var known = string.Join(" or ", overloads.Select(o => o.Description));
        return new LuaException($"invalid arguments to {name}: ({string.Join(", ", given)}), expected {known}");
    }
}
