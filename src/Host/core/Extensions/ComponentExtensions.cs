using Engine;

/// <summary>Get-or-add of components on a component's scene object or on a scene object.</summary>
public static class ComponentExtensions
{
    public static T? GetOrAddComponent<T>(this Component? component, bool set_enable = false) where T : Component =>
        component.IsAlive() ? component!.sceneObject.GetOrAddComponent<T>(set_enable) : null;

    public static Component? GetOrAddComponent(this Component? component, Type type, bool set_enable = false) =>
        component.IsAlive() ? component!.sceneObject.GetOrAddComponent(type, set_enable) : null;

    public static T? GetOrAddComponent<T>(this SceneObject? sceneObject, bool set_enable = false) where T : Component =>
        (T?)sceneObject.GetOrAddComponent(typeof(T), set_enable);

    /// <summary>The object's component of the type, added when missing; enabled too when asked and it has an enabled flag.</summary>
    public static Component? GetOrAddComponent(this SceneObject? sceneObject, Type type, bool set_enable = false)
    {
        if (!sceneObject.IsAlive())
            return null;
        Component component = sceneObject!.GetComponent(type) ?? sceneObject.AddComponent(type);
        if (set_enable && component is Behaviour behaviour)
            behaviour.enabled = true;
        return component;
    }
}
