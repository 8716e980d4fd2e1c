using Engine;

/// <summary>
/// Base of the process-wide services that live on a scene object. <see cref="Instance"/> finds the component in the
/// loaded scenes or creates it on its own object, kept across scene loads under <see cref="SingletonParent"/>.
/// Once a component of the type has been destroyed the type is gone for good and <see cref="Instance"/> answers null.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    public enum UpdateMode
    {
        FIXED_UPDATE = 0,
        UPDATE = 1,
        LATE_UPDATE = 2,
    }

    private const string ObjectNamePrefix = "(Singleton) ";

    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public UpdateMode updateMode = UpdateMode.UPDATE;

    /// <summary>The one component; main thread only, since it searches scenes and creates objects.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            if (_instance.IsAlive())
                return _instance;
            lock (_lock)
            {
                if (!_instance.IsAlive())
                    _instance = FindOrCreate();
                return _instance;
            }
        }
    }

    /// <summary>Destroys the object of the current instance, if there is one.</summary>
    public static void DestroySingleton()
    {
        var instance = Instance;
        if (instance.IsAlive())
            Destroy(instance!.sceneObject);
    }

    /// <summary>Called at application quit through <see cref="SingletonParent"/>'s release broadcast.</summary>
    public virtual void Release()
    {
    }

    public virtual void OnUpdate(float delta)
    {
    }

    /// <summary>Forgets the instance and the destroyed mark, for a fresh engine run in the same process (tests).</summary>
    internal static void ForgetInstance()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }

    protected override void Update()
    {
        if (updateMode == UpdateMode.UPDATE)
            OnUpdate(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (updateMode == UpdateMode.FIXED_UPDATE)
            OnUpdate(Time.fixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (updateMode == UpdateMode.LATE_UPDATE)
            OnUpdate(Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        _instance = null;
        applicationIsQuitting = true;
    }

    private static T? FindOrCreate()
    {
        var found = SceneObject.FindObjectsOfType<T>();
        if (found.Length > 1)
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
        return found.Length > 0 ? found[0] : Create();
    }

    private static T Create()
    {
        var holder = new SceneObject(ObjectNamePrefix + typeof(T).FullName);
        var created = holder.AddComponent<T>();
        _instance = created;
        DontDestroyOnLoad(holder);
        // The parent itself is created through this path and stays at the root.
        if (typeof(T) != typeof(SingletonParent) && SingletonParent.Instance is { } parent)
            holder.transform.SetParent(parent.transform, true);
        return created;
    }
}
