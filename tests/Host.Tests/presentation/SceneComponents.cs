using Engine;

namespace Host.Tests.presentation;

/// <summary>Puts a component on an object with its fields set before it wakes and is enabled, as a scene load would.</summary>
internal static class SceneComponents
{
    public static T Add<T>(SceneObject obj, Action<T>? arrange = null) where T : Behaviour
    {
        var wasActive = obj.activeSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        arrange?.Invoke(component);
        obj.SetActive(wasActive);
        return component;
    }

    public static T Add<T>(string name, Action<T>? arrange = null) where T : Behaviour => Add(new SceneObject(name), arrange);

    /// <summary>An object under <paramref name="parent"/> drawing <paramref name="material"/>.</summary>
    public static MeshRenderer Drawing(Material material, Transform? parent = null, string name = "drawn")
    {
        var obj = new SceneObject(name, typeof(MeshRenderer));
        obj.transform.SetParent(parent, false);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = material;
        return renderer;
    }
}
