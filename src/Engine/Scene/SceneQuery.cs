namespace Engine;

/// <summary>Searches over the loaded scenes for <see cref="SceneObject"/>'s static finders.</summary>
internal static class SceneQuery
{
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Contains('/') ? FindByPath(path) : FindByName(path);
    }

    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        Visit(obj =>
        {
            if (!obj.CompareTag(tag))
                return false;
            found = obj;
            return true;
        }, includeInactive: false);
        return found;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        Visit(obj =>
        {
            if (obj.CompareTag(tag))
                results.Add(obj);
            return false;
        }, includeInactive: false);
        return results.ToArray();
    }

    public static T? FindFirst<T>(bool includeInactive) where T : class
    {
        T? found = null;
        Visit(obj =>
        {
            found = obj as T ?? obj.GetComponent<T>();
            return found is not null;
        }, includeInactive);
        return found;
    }

    public static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        Visit(obj =>
        {
            if (obj is T self)
                results.Add(self);
            obj.CollectOwn(results);
            return false;
        }, includeInactive);
        return results.ToArray();
    }

    private static SceneObject? FindByPath(string path)
    {
        var steps = path.TrimStart('/');
        var slash = steps.IndexOf('/');
        var rootName = slash < 0 ? steps : steps[..slash];
        var rest = slash < 0 ? "" : steps[(slash + 1)..];
        for (var s = 0; s < SceneManager.searchableSceneCount; s++)
        {
            var scene = SceneManager.SearchableSceneAt(s);
            for (var r = 0; r < scene.rootCount; r++)
            {
                var root = scene.RootAt(r);
                if (root.name != rootName)
                    continue;
                var found = root.transform.Find(rest)?.sceneObject;
                if (found is not null && found.activeInHierarchy)
                    return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(string name)
    {
        SceneObject? found = null;
        Visit(obj =>
        {
            if (obj.name != name)
                return false;
            found = obj;
            return true;
        }, includeInactive: false);
        return found;
    }

    /// <summary>Depth first over every loaded scene until <paramref name="stop"/> says so.</summary>
    private static void Visit(Func<SceneObject, bool> stop, bool includeInactive)
    {
        for (var s = 0; s < SceneManager.searchableSceneCount; s++)
        {
            var scene = SceneManager.SearchableSceneAt(s);
            for (var r = 0; r < scene.rootCount; r++)
            {
                if (VisitTree(scene.RootAt(r), stop, includeInactive))
                    return;
            }
        }
    }

    private static bool VisitTree(SceneObject obj, Func<SceneObject, bool> stop, bool includeInactive)
    {
        if (!includeInactive && !obj.activeSelf)
            return false;
        if (stop(obj))
            return true;
        foreach (var child in obj.transform)
        {
            if (VisitTree(child.sceneObject, stop, includeInactive))
                return true;
        }

        return false;
    }
}
