using System.Globalization;

namespace Lunet;

/// <summary>Converts a host value that came from a script (as <see cref="LuaFunction.Call"/> gives it) to a requested type.</summary>
public static class LuaCast
{
    /// <summary>Null gives the type's default; a script integer converts to any number type or to its text; a table to the collection types.</summary>
    public static T To<T>(object? value)
    {
        if (value is null)
            return default!;
        if (value is T typed)
            return typed;
        return (T)Convert(value, typeof(T));
    }

    private static object Convert(object value, Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(string))
            return value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value.ToString()!;
        if (target.IsEnum)
            return Enum.ToObject(target, ToInt64(value));
        if (ValueKinds.IsIntegral(target))
            return System.Convert.ChangeType(ToInt64(value), target, CultureInfo.InvariantCulture);
        if (value is LuaTable table)
            return table.Cast(type);
        if (value is LuaFunction function && typeof(Delegate).IsAssignableFrom(target))
            return function.Cast(target);
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"can not convert {value.GetType().Name} to {type.Name}");
    }

    /// <summary>Script numbers truncate toward zero when they become integers, as the interpreter's own conversion does.</summary>
    private static long ToInt64(object value) => value switch
    {
        double number => (long)number,
        float number => (long)number,
        string text => long.Parse(text, CultureInfo.InvariantCulture),
        _ => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };
}
