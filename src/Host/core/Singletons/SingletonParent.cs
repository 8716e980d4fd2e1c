using System.Reflection;
using Engine;

/// <summary>
/// The root object under which every created component singleton lives. At quit it sends "Release" to every
/// component on its object and below, while they all still exist; components without such a method are passed over.
/// </summary>
public class SingletonParent : SingletonBehaviour<SingletonParent>
{
    private const string ReleaseMessage = "Release";

    private static readonly Dictionary<Type, MethodInfo?> releaseByType = new();

    protected override void OnApplicationQuit() => BroadcastRelease();

    private void BroadcastRelease()
    {
        foreach (var component in GetComponentsInChildren<Component>(includeInactive: true))
            SendRelease(component);
    }

    private static void SendRelease(Component component)
    {
        var release = ReleaseMethodOf(component.GetType());
        if (release is null)
            return;
        try
        {
            release.Invoke(component, null);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, component);
        }
    }

    /// <summary>The most derived parameterless instance method named "Release", public or not; looked up once per type.</summary>
    private static MethodInfo? ReleaseMethodOf(Type type)
    {
        if (releaseByType.TryGetValue(type, out var cached))
            return cached;
        MethodInfo? found = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null && found is null; current = current.BaseType)
            found = current.GetMethod(ReleaseMessage, flags, Type.EmptyTypes);
        releaseByType[type] = found;
        return found;
    }
}
