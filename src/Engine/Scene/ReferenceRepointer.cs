using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// After a hierarchy is copied member-wise, points the copies' fields that referred into the original hierarchy at the
/// matching copies. Arrays and lists held in fields are copied too (elements re-pointed), objects that ask for it
/// (<see cref="IInstanceCopy"/>) give their own copy; other objects stay shared.
/// </summary>
internal static class ReferenceRepointer
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static void Repoint(Dictionary<EngineObject, EngineObject> copies)
    {
        foreach (var copy in copies.Values)
        {
            if (copy is not Component component)
                continue;
            foreach (var field in FieldsOf(component.GetType()))
            {
                var value = field.GetValue(component);
                var replacement = Replace(value, copies);
                if (!ReferenceEquals(value, replacement))
                    field.SetValue(component, replacement);
            }
        }
    }

    private static object? Replace(object? value, Dictionary<EngineObject, EngineObject> copies)
    {
        switch (value)
        {
            case EngineObject obj:
                return copies.TryGetValue(obj, out var copy) ? copy : obj;
            case IInstanceCopy perInstance:
                return perInstance.CopyForInstance();
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    if (arrayCopy.GetValue(i) is EngineObject element && copies.TryGetValue(element, out var elementCopy))
                        arrayCopy.SetValue(elementCopy, i);
                }

                return arrayCopy;
            case IList list when IsGenericList(list.GetType()):
                var listCopy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var item in list)
                    listCopy.Add(item is EngineObject element && copies.TryGetValue(element, out var itemCopy) ? itemCopy : item);
                return listCopy;
            default:
                return value;
        }
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Fields declared below the engine's own scene types, which manage their state themselves.</summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType && !field.FieldType.IsPointer && field.FieldType != typeof(string))
                    fields.Add(field);
            }
        }

        return fields.ToArray();
    });

    private static bool IsEngineBase(Type type) =>
        type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Transform) ||
        type == typeof(RectTransform) || type == typeof(EngineObject) || type == typeof(object);
}
