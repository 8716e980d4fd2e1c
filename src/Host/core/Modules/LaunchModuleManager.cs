using MavScript;

/// <summary>
/// Creates the framework modules in their fixed order, keeps them by type and runs the per-frame passes
/// and the application notifications. A module that fails is logged and the pass goes on with the next one.
/// </summary>
public class LaunchModuleManager : IGameLifeCircle
{
    public static LaunchModuleManager? Instance { get; internal set; }

    internal readonly FastSortedList<IGameModule> updateList;
    internal readonly FastSortedList<IGameModule> postUpdateList;
    internal readonly FastSortedList<IGameModule> stepUpdateList;
    private readonly OrderedDictionary<Type, GameBaseModule> modules;

    public LaunchModuleManager()
    {
        Instance = this;
        updateList = new FastSortedList<IGameModule>();
        postUpdateList = new FastSortedList<IGameModule>();
        stepUpdateList = new FastSortedList<IGameModule>();
        modules = new OrderedDictionary<Type, GameBaseModule>();
    }

    public void Initialize()
    {
        Add<EventManager>();
        Add<SocketManager>();
        Add<GMClientParamModule>();
        Add<AssetManager>();
        Add<AudioModule>();
        Add<MavModule>();
        Add<GameLoginLoadingModule>();
        Add<LuaModule>();
        Add<GmLogEventManager>();
        Add<HttpRequestModule>();
    }

    /// <summary>The module of type <typeparamref name="T"/>; created, initialised and registered on first request.</summary>
    public T Add<T>() where T : GameBaseModule, new()
    {
        if (modules.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var module = new T();
        // Registered only after its Initialize, so a module never sees itself while it initialises.
        module.Initialize();
        if (module.Updatable)
            updateList.Add(module);
        if (module.PostUpdatable)
            postUpdateList.Add(module);
        if (module.StepUpdatable)
            stepUpdateList.Add(module);
        modules.Add(typeof(T), module);
        return module;
    }

    public T? Get<T>() where T : GameBaseModule =>
        modules.TryGetValue(typeof(T), out var module) ? (T)module : null;

    public void Update(float elapsedTime, float realElapsedTime) =>
        RunPass(updateList, nameof(Update), (elapsedTime, realElapsedTime), static (module, times) => module.Update(times.elapsedTime, times.realElapsedTime));

    public void PostUpdate() => RunPass(postUpdateList, nameof(PostUpdate), 0, static (module, _) => module.PostUpdate());

    public void StepUpdate() => RunPass(stepUpdateList, nameof(StepUpdate), 0, static (module, _) => module.StepUpdate());

    public void OnAppFocus(bool focus) => Notify(nameof(OnAppFocus), module => module.OnAppFocus(focus));

    public void OnAppPause(bool paused) => Notify(nameof(OnAppPause), module => module.OnAppPause(paused));

    public void OnAppQuit() => Notify(nameof(OnAppQuit), module => module.OnAppQuit());

    /// <summary>Walks the list by index with the count read once, so a frame's pass allocates nothing.</summary>
    private static void RunPass<TArgs>(FastSortedList<IGameModule> list, string pass, TArgs args, Action<IGameLifeCircle, TArgs> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var module = (IGameLifeCircle)list[i];
            try
            {
                call(module, args);
            }
            catch (Exception e)
            {
                LogFailure(module, pass, e);
            }
        }
    }

    private void Notify(string notification, Action<GameBaseModule> call)
    {
        foreach (var module in modules.Values)
        {
            try
            {
                call(module);
            }
            catch (Exception e)
            {
                LogFailure(module, notification, e);
            }
        }
    }

    private static void LogFailure(object module, string pass, Exception e) =>
        Log.Exception(e, $"{module.GetType().Name}.{pass}");
}
