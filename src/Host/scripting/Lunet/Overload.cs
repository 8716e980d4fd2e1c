using System.Reflection;

namespace Lunet;

/// <summary>One method or constructor of a group: which script arguments it takes and its compiled call (built on first use).</summary>
internal sealed class Overload
{
    private readonly Type[] types;
    private readonly ValueKind[] kinds;
    private readonly int required;
    private readonly Type? paramsElement;
    private readonly int argBase;
    private readonly int selfSlots;
    private readonly Func<LuaInvoker> build;
    private LuaInvoker? invoker;

    public Overload(MethodBase method, int argBase)
        : this(method, argBase, 0)
    {
    }

    private Overload(MethodBase method, int argBase, int selfSlots)
    {
        this.argBase = argBase;
        this.selfSlots = selfSlots;
        build = () => InvokerBuilder.Method(method, argBase);
        ResultCount = InvokerBuilder.ResultCount(method);
        var taken = method.GetParameters().Where(p => !p.IsOut).ToList();
        if (taken.Count > 0 && taken[^1].IsDefined(typeof(ParamArrayAttribute)))
        {
            paramsElement = taken[^1].ParameterType.GetElementType();
            taken.RemoveAt(taken.Count - 1);
        }
        types = [.. taken.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)];
        kinds = [.. types.Select(ValueKinds.Of)];
        required = taken.Count(p => !p.IsOptional);
        Description = method is ConstructorInfo ? "(" : method.Name + "(";
        Description += string.Join(", ", types.Skip(selfSlots).Select(t => t.Name)) + (paramsElement is null ? ")" : $", params {paramsElement.Name}[])");
    }

    /// <summary>
    /// A static extension method called as a method of the object it extends: the object in slot 1 is its first
    /// argument, so it takes one argument more than the group counts.
    /// </summary>
    public static Overload Extension(MethodInfo method) => new(method, 1, 1);

    /// <summary>A struct's parameterless construction, which reflection does not list.</summary>
    public Overload(Type structType)
    {
        argBase = 2;
        build = () => InvokerBuilder.StructDefault(structType);
        types = [];
        kinds = [];
        Description = "()";
        ResultCount = 1;
    }

    public string Description { get; }

    /// <summary>The count of values a call answers: the result, then the out and ref parameters.</summary>
    public int ResultCount { get; }

    /// <summary>An extension method: the object called on is its first argument and takes part in the fit.</summary>
    public bool TakesSelf => selfSlots > 0;

    /// <summary>0 when the script arguments do not fit; otherwise higher for a closer fit.</summary>
    public int Score(ObjectTranslator translator, IntPtr L, int argumentCount)
    {
        argumentCount += selfSlots;
        if (argumentCount < required || (paramsElement is null && argumentCount > types.Length))
            return 0;
        var total = argumentCount == types.Length ? 2 : 1;
        var fixedCount = Math.Min(argumentCount, types.Length);
        for (var i = 0; i < fixedCount; i++)
        {
            var score = ArgumentMatcher.Score(translator, L, argBase + i, types[i], kinds[i]);
            if (score == 0)
                return 0;
            // The object an extension method is called on must fit, but it makes no overload a closer fit.
            if (i >= selfSlots)
                total += score;
        }
        for (var i = types.Length; i < argumentCount; i++)
        {
            var score = ArgumentMatcher.Score(translator, L, argBase + i, paramsElement!);
            if (score == 0)
                return 0;
            total += score;
        }
        return total;
    }

    public int Invoke(ObjectTranslator translator, IntPtr L, int argumentCount) =>
        (invoker ??= build())(translator, L, argumentCount + selfSlots);
}
