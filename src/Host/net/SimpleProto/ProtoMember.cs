using System.Collections.Concurrent;
using System.Reflection;

namespace SimpleProto;

/// <summary>A serializable member of a message type: its type, its field indexes and how to get and set it.</summary>
internal sealed class ProtoMember
{
    private static readonly ConcurrentDictionary<Type, ProtoMember[]> Cache = new();

    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    private ProtoMember(Type type, int[] indexes, Func<object, object?> get, Action<object, object?> set)
    {
        Type = type;
        Indexes = indexes;
        _get = get;
        _set = set;
    }

    public Type Type { get; }

    /// <summary>The member's field indexes in annotation order.</summary>
    public int[] Indexes { get; }

    public object? Get(object target) => _get(target);

    public void Set(object target, object? value) => _set(target, value);

    /// <summary>The annotated public members of the type, base types' first, each type's in declaration order.</summary>
    public static ProtoMember[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static ProtoMember[] Collect(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var fields = type.GetFields(flags)
            .Where(f => !f.IsInitOnly)
            .Select(f => (Member: (MemberInfo)f, Type: f.FieldType, Get: (Func<object, object?>)f.GetValue, Set: (Action<object, object?>)f.SetValue));
        var properties = type.GetProperties(flags)
            .Where(p => p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            .Select(p => (Member: (MemberInfo)p, Type: p.PropertyType, Get: (Func<object, object?>)p.GetValue, Set: (Action<object, object?>)p.SetValue));
        return fields.Concat(properties)
            .Select(m => (m.Member, m.Type, m.Get, m.Set, Annotations: m.Member.GetCustomAttributes<ProtoBufAttribute>(true).OrderBy(a => a.Line).ToArray()))
            .Where(m => m.Annotations.Length > 0)
            .OrderBy(m => Depth(m.Member.DeclaringType!))
            .ThenBy(m => m.Annotations[0].Line)
            .Select(m => new ProtoMember(m.Type, m.Annotations.Select(a => a.Index).ToArray(), m.Get, m.Set))
            .ToArray();
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
