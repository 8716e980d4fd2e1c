namespace Lunet;

/// <summary>Registers the class for the scripts (under "CS" by its namespace path) with all its public members except those marked <see cref="BlackListAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface | AttributeTargets.Delegate, Inherited = false)]
public sealed class LuaCallCSharpAttribute : Attribute;
