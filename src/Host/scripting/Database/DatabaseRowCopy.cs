using System.Linq.Expressions;
using System.Reflection;
using SQLite;

/// <summary>
/// Copies a row column by column, so that a task writes the row as it was when the operation was issued
/// and not as the caller changed it afterwards.
/// </summary>
internal static class DatabaseRowCopy<T> where T : class, IDatabaseStruct, new()
{
    private static readonly Func<T, T> copy = Compile();

    public static T Of(T row) => copy(row);

    public static List<T> Of(IEnumerable<T> rows) => rows.Select(copy).ToList();

    private static Func<T, T> Compile()
    {
        var source = Expression.Parameter(typeof(T), "row");
        var bindings = typeof(T)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(IsColumn)
            .Select(property => Expression.Bind(property, ValueOf(source, property)));
        var body = Expression.MemberInit(Expression.New(typeof(T)), bindings);
        return Expression.Lambda<Func<T, T>>(body, source).Compile();
    }

    private static bool IsColumn(PropertyInfo property) =>
        property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0
        && property.GetCustomAttribute<IgnoreAttribute>() is null;

    private static Expression ValueOf(ParameterExpression source, PropertyInfo property)
    {
        var value = Expression.Property(source, property);
        if (property.PropertyType != typeof(byte[]))
            return value;
        // A blob is an array the caller could still fill in; it is copied like the rest.
        var clone = Expression.Convert(Expression.Call(value, typeof(Array).GetMethod(nameof(Array.Clone))!), typeof(byte[]));
        return Expression.Condition(Expression.Equal(value, Expression.Constant(null, typeof(byte[]))), value, clone);
    }
}
