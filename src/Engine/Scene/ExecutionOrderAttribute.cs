namespace Engine;

/// <summary>Runs a behaviour type's per-frame callbacks before (lower) or after (higher) the default order 0; ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
