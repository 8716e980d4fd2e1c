using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lunet;

/// <summary>
/// Makes host callables of any delegate type from script functions. The maker of each delegate type is compiled
/// once; a callable takes the environment's lock, calls the function in protected mode and raises its error.
/// </summary>
internal static class DelegateFactory
{
    private const int MaxTypedArguments = 6;

    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> makers = new();

    private static readonly MethodInfo callMethod = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call))!;
    private static readonly MethodInfo resultAtMethod = typeof(DelegateFactory).GetMethod(nameof(ResultAt), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo castMethod = typeof(LuaCast).GetMethod(nameof(LuaCast.To))!;

    public static Delegate Create(Type delegateType, LuaFunction function) => makers.GetOrAdd(delegateType, BuildMaker)(function);

    private static Func<LuaFunction, Delegate> BuildMaker(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var parameters = invoke.GetParameters();
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var typed = parameters.Length <= MaxTypedArguments && parameters.All(p => !p.ParameterType.IsByRef);
        var body = typed ? TypedCall(function, invoke, arguments) : GeneralCall(function, invoke, parameters, arguments);
        var callable = Expression.Lambda(delegateType, body, arguments);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(callable, function).Compile();
    }

    private static MethodCallExpression TypedCall(ParameterExpression function, MethodInfo invoke, ParameterExpression[] arguments)
    {
        var returnsValue = invoke.ReturnType != typeof(void);
        var name = returnsValue ? nameof(LuaFunction.Func) : nameof(LuaFunction.Action);
        var typeArguments = arguments.Select(a => a.Type).ToList();
        if (returnsValue)
            typeArguments.Add(invoke.ReturnType);
        var method = typeof(LuaFunction).GetMethods()
            .Single(m => m.Name == name && m.GetParameters().Length == arguments.Length);
        if (typeArguments.Count > 0)
            method = method.MakeGenericMethod([.. typeArguments]);
        return Expression.Call(function, method, arguments);
    }

    /// <summary>By-reference parameters or many arguments: values go through an array; results fill the return value, then the out and ref parameters.</summary>
    private static Expression GeneralCall(ParameterExpression function, MethodInfo invoke, ParameterInfo[] parameters, ParameterExpression[] arguments)
    {
        var inputs = parameters.Where(p => !p.IsOut)
            .Select(p => (Expression)Expression.Convert(arguments[p.Position], typeof(object)));
        var results = Expression.Variable(typeof(object[]), "results");
        var body = new List<Expression> { Expression.Assign(results, Expression.Call(function, callMethod, Expression.NewArrayInit(typeof(object), inputs))) };
        var slot = invoke.ReturnType == typeof(void) ? 0 : 1;
        foreach (var parameter in parameters.Where(p => p.ParameterType.IsByRef))
        {
            var type = parameter.ParameterType.GetElementType()!;
            body.Add(Expression.Assign(arguments[parameter.Position], CastResult(results, slot++, type)));
        }
        if (invoke.ReturnType != typeof(void))
            body.Add(CastResult(results, 0, invoke.ReturnType));
        return Expression.Block(invoke.ReturnType, [results], body);
    }

    private static Expression CastResult(ParameterExpression results, int slot, Type type) =>
        Expression.Call(castMethod.MakeGenericMethod(type), Expression.Call(resultAtMethod, results, Expression.Constant(slot)));

    private static object? ResultAt(object?[] results, int slot) => slot < results.Length ? results[slot] : null;
}
