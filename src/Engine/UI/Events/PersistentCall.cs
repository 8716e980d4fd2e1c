using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A listener set up in a template: a target object, the name of a public method on it and an optional fixed argument.
/// The method is looked up once: one taking the event's arguments, else one taking the fixed argument, else one taking none.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? method;
    private bool takesEventArguments;
    private bool resolved;

    public PersistentCall(object target, string methodName, object? argument = null)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.methodName = methodName ?? throw new ArgumentNullException(nameof(methodName));
        this.argument = argument;
    }

    public object target { get; }

    public string methodName { get; }

    public object? argument { get; }

    /// <summary>Calls the method; false (and a logged error) when the target has no such method or is gone.</summary>
    internal bool Invoke(Type[] eventTypes, object?[] eventArguments)
    {
        if (target is EngineObject engineObject && !engineObject.IsAlive())
            return false;
        if (!Resolve(eventTypes))
        {
            Debug.LogError($"No method {methodName} on {target.GetType().Name} for a persistent listener", target);
            return false;
        }
        var arguments = takesEventArguments ? eventArguments : method!.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
        method!.Invoke(target, arguments);
        return true;
    }

    private bool Resolve(Type[] eventTypes)
    {
        if (resolved)
            return method is not null;
        resolved = true;
        var type = target.GetType();
        method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, eventTypes);
        takesEventArguments = method is not null;
        if (method is null && argument is not null)
            method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, new[] { argument.GetType() });
        method ??= type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method is not null;
    }
}
