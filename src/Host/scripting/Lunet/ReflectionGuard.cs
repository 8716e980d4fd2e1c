using System.Collections.Concurrent;
using System.Reflection;

namespace Lunet;

/// <summary>
/// Keeps reflection out of the scripts' reach: types, members, assemblies and assembly loaders, which would let a
/// script find and run any host code. Such values are never handed over; a member that would give one reads as nil.
/// </summary>
internal static class ReflectionGuard
{
    private static readonly ConcurrentDictionary<Type, bool> refused = new();
    private static readonly ConcurrentDictionary<string, byte> warned = new();

    /// <summary>Whether values of <paramref name="type"/> (or arrays and generic types built from such) stay on the host side.</summary>
    public static bool Refuses(Type type) => refused.GetOrAdd(type, Classify);

    /// <summary>Logs, once per member, that <paramref name="member"/> was refused to the scripts.</summary>
    public static void WarnOnce(string member)
    {
        if (warned.TryAdd(member, 0))
            Log.Warning($"{member}: reflection values are not handed to the scripts; it reads as nil");
    }

    private static bool Classify(Type type)
    {
        while (type.HasElementType)
            type = type.GetElementType()!;
        // Errors reach the scripts whatever their namespace; their own reflection members are refused one by one.
        if (typeof(Exception).IsAssignableFrom(type))
            return false;
        if (typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type) || IsReflectionNamespace(type.Namespace))
            return true;
        return type.IsGenericType && type.GetGenericArguments().Any(Refuses);
    }

    private static bool IsReflectionNamespace(string? name) =>
        name is not null && (IsOrUnder(name, "System.Reflection") || IsOrUnder(name, "System.Runtime.Loader"));

    private static bool IsOrUnder(string name, string root) =>
        name == root || name.StartsWith(root + ".", StringComparison.Ordinal);
}
