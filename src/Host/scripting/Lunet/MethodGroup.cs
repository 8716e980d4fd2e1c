using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// The overloads of one name; a call picks the overload that fits the script arguments best. The choice for a shape
/// of plain arguments (their count and which are nil, booleans, integers, floats, strings or functions) is made once
/// and kept; arguments that are tables or host objects are scored on every call. Where an extension method takes part,
/// the fit depends on the object called on too, so its class is part of the shape.
/// </summary>
internal sealed class MethodGroup(string name, Overload[] overloads, int argBase, Type? selfType) : ILuaCallable
{
    // Four bits per argument: up to 15 arguments, the count in the top four bits.
    private const int MaxShapedArguments = 15;
    private const int MaxShapes = 8;
    private const ulong TableCode = LUA_TTABLE + 1;
    private const ulong UserdataCode = LUA_TUSERDATA + 1;

    private readonly bool selfDecides = overloads.Any(o => o.TakesSelf);
    private volatile ShapeChoice[] choices = [];

    /// <summary>The count of results every overload answers, or null when they differ.</summary>
    public int? FixedResultCount { get; } = overloads.Select(o => o.ResultCount).Distinct().Count() == 1 ? overloads[0].ResultCount : null;

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        var argumentCount = Math.Max(0, lua_gettop(L) - argBase + 1);
        var overload = Select(translator, L, argumentCount) ?? throw Mismatch(translator, L, argumentCount);
        return overload.Invoke(translator, L, argumentCount);
    }

    /// <summary>Calls the best overload for the values from slot <c>argBase</c> on, or returns -1 when none fits.</summary>
    public int TryInvoke(ObjectTranslator translator, IntPtr L, int argumentCount) =>
        Select(translator, L, argumentCount) is { } overload ? overload.Invoke(translator, L, argumentCount) : -1;

    private Overload? Select(ObjectTranslator translator, IntPtr L, int argumentCount)
    {
        if (argumentCount > MaxShapedArguments)
            return Score(translator, L, argumentCount);
        var shape = Shape(translator, L, argumentCount);
        var self = selfDecides ? translator.PeekObject(L, 1)?.GetType() : null;
        if (!IsPlain(shape, argumentCount) || (selfDecides && self is null))
            return Score(translator, L, argumentCount);
        var key = shape | (ulong)argumentCount << 60;
        foreach (var choice in choices)
        {
            if (choice.Shape == key && choice.Self == self)
                return choice.Overload;
        }
        var chosen = Score(translator, L, argumentCount);
        if (chosen is not null)
            Remember(new ShapeChoice(key, self, chosen));
        return chosen;
    }

    private ulong Shape(ObjectTranslator translator, IntPtr L, int argumentCount)
    {
        if (translator.nativeCalls)
            return LunetNative.Shape(L, argBase, argumentCount);
        var shape = 0UL;
        for (var i = 0; i < argumentCount; i++)
        {
            var type = lua_type(L, argBase + i);
            var code = type == LUA_TNUMBER && lua_isinteger(L, argBase + i) != 0 ? 15UL : (ulong)(type + 1);
            shape |= code << (4 * i);
        }
        return shape;
    }

    /// <summary>Whether no argument is a table or a host object, whose fit depends on the value itself.</summary>
    private static bool IsPlain(ulong shape, int argumentCount)
    {
        for (var i = 0; i < argumentCount; i++)
        {
            var code = (shape >> (4 * i)) & 0xF;
            if (code is TableCode or UserdataCode)
                return false;
        }
        return true;
    }

    private void Remember(ShapeChoice choice)
    {
        lock (overloads)
        {
            var known = choices;
            if (known.Length < MaxShapes)
                choices = [.. known, choice];
        }
    }

    private Overload? Score(ObjectTranslator translator, IntPtr L, int argumentCount)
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

    /// <summary>An overload chosen for a shape of arguments and, where extension methods take part, the class called on.</summary>
    private sealed record ShapeChoice(ulong Shape, Type? Self, Overload Overload);
}
