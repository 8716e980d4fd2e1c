namespace Lunet;

/// <summary>Keeps a public member out of the scripts' reach.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class BlackListAttribute : Attribute;
