namespace Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets.
/// A destroyed object stays reachable through old references but tests as gone (<see cref="EngineObjectExtensions.IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    internal bool isDestroyed { get; private set; }

    public int GetInstanceID() => instanceId;

    /// <summary>Destroys the object at the end of the current frame (or once <paramref name="delay"/> seconds of game time have passed).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj.IsAlive())
            DestroyQueue.Enqueue(obj!, delay);
    }

    /// <summary>Destroys the object now, running its destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.IsAlive())
            obj!.DestroyNow();
    }

    /// <summary>Deep copy: a scene object with its hierarchy, a component with its object's hierarchy, an asset by its own copy rule.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>; local placement is kept unless <paramref name="instantiateInWorldSpace"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)original.InstantiateCopy(parent, instantiateInWorldSpace);
    }

    /// <summary>Copies <paramref name="original"/> with the copy's root at a world position and rotation, already there when its behaviours wake.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var placement = (position, rotation);
        EngineObject copy = original switch
        {
            SceneObject sceneObject => sceneObject.CopyInto(parent, false, placement),
            Component component => component.CopyWithOwner(parent, false, placement),
            _ => original.InstantiateCopy(parent, false),
        };
        return (T)copy;
    }

    /// <summary>Marks a root scene object (or a component's root object) to survive single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => SceneManager.KeepAcrossLoads(target);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Copy rule for <see cref="Instantiate{T}(T)"/>; assets copy member-wise unless they override it.</summary>
    internal virtual EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace) => CloneMembers();

    /// <summary>A member-wise copy with its own identity.</summary>
    internal EngineObject CloneMembers()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.instanceId = Interlocked.Increment(ref nextInstanceId);
        copy.isDestroyed = false;
        return copy;
    }

    internal virtual void DestroyNow()
    {
        if (!isDestroyed)
            FinishDestroy();
    }

    /// <summary>Marks the object gone and lets it release what it holds.</summary>
    internal void FinishDestroy()
    {
        isDestroyed = true;
        OnObjectDestroyed();
    }

    /// <summary>Releases what the object holds (GPU memory, handles) once it is destroyed; scene types use their own callbacks.</summary>
    protected virtual void OnObjectDestroyed()
    {
    }
}
