namespace Engine;

/// <summary>
/// The loaded scenes and the active one, where new objects go. Loading is immediate: a scene is created by name
/// (built by a registered builder when there is one); single mode first unloads every other scene, while objects
/// kept across loads live on in the "DontDestroyOnLoad" scene.
/// </summary>
public static class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";
    public const string DefaultSceneName = "Main";

    private static readonly List<Scene> loaded = new();
    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private static readonly List<string> buildList = new();
    private static Scene active = new(DefaultSceneName);

    static SceneManager() => loaded.Add(active);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Loaded scenes, without the scene of objects kept across loads.</summary>
    public static int sceneCount => loaded.Count;

    internal static Scene? keptScene { get; private set; }

    public static Scene GetActiveScene() => active;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || scene == keptScene || scene == active)
            return scene == active;
        var previous = active;
        active = scene;
        activeSceneChanged?.Invoke(previous, scene);
        return true;
    }

    public static Scene GetSceneAt(int index) => loaded[index];

    public static Scene? GetSceneByName(string name) => loaded.Find(scene => scene.name == name);

    /// <summary>Scenes registered for this run, in registration order: the build list.</summary>
    public static int sceneCountInBuildSettings => buildList.Count;

    /// <summary>
    /// Registers the code that fills the scene called <paramref name="name"/> each time it is loaded; the first
    /// registration of a name appends it to the build list.
    /// </summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        if (!builders.ContainsKey(name))
            buildList.Add(name);
        builders[name] = build;
    }

    /// <summary>The name of the scene at a build index, or "" outside the build list.</summary>
    public static string GetSceneNameByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex] : "";

    public static Scene LoadScene(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (sceneBuildIndex < 0 || sceneBuildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(sceneBuildIndex), sceneBuildIndex, "not in the build list");
        return LoadScene(buildList[sceneBuildIndex], mode);
    }

    /// <summary>The build index of a scene of that name, or -1 for a scene created outside the build list.</summary>
    internal static int BuildIndexOf(string name) => buildList.IndexOf(name);

    /// <summary>An empty scene loaded alongside the others.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        loaded.Add(scene);
        return scene;
    }

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = CreateScene(name);
        if (mode == LoadSceneMode.Single)
        {
            SetActiveScene(scene);
            while (loaded.Count > 1)
                Unload(loaded[0] == scene ? loaded[1] : loaded[0]);
            Time.MarkLevelLoad();
        }

        Build(scene);
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Unloads a scene and destroys its objects; the last loaded scene cannot be unloaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || scene == keptScene || loaded.Count <= 1 || !loaded.Contains(scene))
            return false;
        Unload(scene);
        if (scene == active)
            SetActiveScene(loaded[0]);
        return true;
    }

    public static bool UnloadScene(string name) => GetSceneByName(name) is { } scene && UnloadScene(scene);

    /// <summary>Moves a root object (with its hierarchy) into another loaded scene.</summary>
    public static void MoveObjectToScene(SceneObject root, Scene scene)
    {
        if (root.transform.parent is not null)
            throw new ArgumentException("only root objects move between scenes", nameof(root));
        if (!scene.isLoaded)
            throw new ArgumentException("the scene is not loaded", nameof(scene));
        root.LeaveSceneRoots();
        root.JoinSceneRoots(scene);
        root.RefreshActivation();
    }

    /// <summary>Every loaded scene, the kept-across-loads one last.</summary>
    internal static int searchableSceneCount => loaded.Count + (keptScene is null ? 0 : 1);

    internal static Scene SearchableSceneAt(int index) => index < loaded.Count ? loaded[index] : keptScene!;

    internal static void KeepAcrossLoads(EngineObject target)
    {
        var obj = target switch
        {
            SceneObject sceneObject => sceneObject,
            Component component => component.sceneObject,
            _ => null,
        };
        if (!obj.IsAlive() || obj!.scene is null)
            return;
        var root = obj.transform.root.sceneObject;
        keptScene ??= new Scene(KeptSceneName);
        if (root.scene == keptScene)
            return;
        root.LeaveSceneRoots();
        root.JoinSceneRoots(keptScene);
        root.RefreshActivation();
    }

    /// <summary>Drops every scene and starts over with one empty active scene (a fresh engine run, and tests).</summary>
    internal static void ResetRun()
    {
        // The scenes of the last run are dropped whole: they and what they hold no longer count as loaded.
        foreach (var scene in loaded)
            scene.isLoaded = false;
        if (keptScene is not null)
            keptScene.isLoaded = false;
        loaded.Clear();
        keptScene = null;
        builders.Clear();
        buildList.Clear();
        active = new Scene(DefaultSceneName);
        loaded.Add(active);
    }

    private static void Unload(Scene scene)
    {
        loaded.Remove(scene);
        scene.Unload();
        sceneUnloaded?.Invoke(scene);
    }

    private static void Build(Scene scene)
    {
        if (!builders.TryGetValue(scene.name, out var build))
            return;
        var previous = active;
        active = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            if (previous.isLoaded)
                active = previous;
        }
    }
}
