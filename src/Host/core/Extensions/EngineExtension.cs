using Engine;

/// <summary>
/// Extension operations on engine objects, mostly for the scripts (which call them as methods of the extended types):
/// transform access through separate numbers, safe activation, reparenting, child creation, legacy-animation control,
/// text-to-number parsing and a few conveniences. The checking operations quietly do nothing for absent or destroyed
/// objects; the others leave such failures to the engine. Main thread only.
/// </summary>
public static partial class EngineExtension
{
    private static readonly List<Transform> _transformCaches = new(16);

    public static bool IsNull(this EngineObject? obj) => !obj.IsAlive();

    public static bool IsNotNull(this EngineObject? obj) => obj.IsAlive();

    /// <summary>Sets the object's own active flag when it is alive and the flag differs, so an unchanged flag triggers no callbacks.</summary>
    public static void TrySetActive(this SceneObject? obj, bool active)
    {
        if (obj.IsAlive() && obj!.activeSelf != active)
            obj.SetActive(active);
    }

    public static void SetActiveEx(this SceneObject? obj, bool active) => obj.TrySetActive(active);

    public static void SafeSetActiveSelf(this SceneObject? obj, bool active) => obj.TrySetActive(active);

    public static void SafeSetComponentActiveSelf(this Component? component, bool active)
    {
        if (component.IsAlive())
            component!.sceneObject.TrySetActive(active);
    }

    /// <summary>A copy of a live object; an absent or destroyed one comes back as it is.</summary>
    public static SceneObject? Instantiate(this SceneObject? obj) => obj.IsAlive() ? EngineObject.Instantiate(obj!) : obj;

    public static void Destroy(this SceneObject? obj)
    {
        if (obj.IsAlive())
            EngineObject.Destroy(obj);
    }

    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component => ComponentExtensions.GetOrAddComponent<T>(obj)!;

    public static Component GetOrAddComponent(this SceneObject obj, Type type) => ComponentExtensions.GetOrAddComponent(obj, type)!;

    /// <summary>Whether the object lives in a loaded scene with a name, rather than being a template.</summary>
    public static bool InScene(this SceneObject obj) => !string.IsNullOrEmpty(obj.scene?.name);

    /// <summary>Moves the object and all its descendants, inactive ones included, to <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.GetComponentsInChildren(true, _transformCaches);
        for (var i = _transformCaches.Count - 1; i >= 0; i--)
            _transformCaches[i].sceneObject.layer = layer;
    }

    /// <summary>Reparents the child under a live parent keeping its local placement; an absent parent leaves the child where it is.</summary>
    public static void SetParentEx(this Transform child, Transform? parent)
    {
        if (parent.IsAlive())
            child.SetParent(parent, false);
    }

    public static void SetParentEx(this Transform child, SceneObject? parent) => child.SetParentEx(parent.IsAlive() ? parent!.transform : null);

    public static void SetParentEx(this SceneObject child, Transform? parent) => child.transform.SetParentEx(parent);

    public static void SetParentEx(this SceneObject child, SceneObject? parent) => child.transform.SetParentEx(parent);

    /// <summary>
    /// A copy of <paramref name="template"/> named exactly like it, placed at the origin of a live parent (layer −1 takes the
    /// parent's layer, 0 to 31 that layer, anything else keeps the template's) and activated.
    /// </summary>
    public static SceneObject? AddChild(this SceneObject? parent, SceneObject? template, int layer)
    {
        var copy = template.Instantiate();
        if (!copy.IsAlive())
            return copy;
        copy!.name = template!.name;
        if (parent.IsAlive())
        {
            var placement = copy.transform;
            placement.SetParent(parent!.transform, false);
            placement.localPosition = System.Numerics.Vector3.Zero;
            placement.localRotation = System.Numerics.Quaternion.Identity;
            placement.localScale = System.Numerics.Vector3.One;
            if (layer == -1)
                copy.layer = parent.layer;
            else if (layer is >= 0 and <= 31)
                copy.layer = layer;
        }

        copy.SetActive(true);
        return copy;
    }

    /// <summary>The names from the root down to the transform, joined by "/".</summary>
    public static string GetFullHierarchyPath(this Transform transform)
    {
        var names = new List<string>();
        for (var node = transform; node is not null; node = node.parent)
            names.Add(node.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
