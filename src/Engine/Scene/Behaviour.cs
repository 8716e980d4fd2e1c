using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the per-frame lifecycle. Awake runs once when the component is first on an
/// active object in a loaded scene; Start runs once before its first physics step or update: in the same frame when
/// it was added before that stage, otherwise in the next frame. Callbacks that throw are logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    private List<Routine>? routines;

    internal bool awoken;
    internal bool live;
    internal bool started;
    internal int executionOrder;
    internal long sequence;

    /// <summary>Registered with the loop's dispatch lists.</summary>
    internal bool listed;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            RefreshState();
        }
    }

    /// <summary>Enabled, not destroyed, on an object active in its hierarchy within a loaded scene (templates never are).</summary>
    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && sceneObject.isRunning;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Immediate-mode drawing, after the scene is rendered and before the frame is presented.</summary>
    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnBecameVisible()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>The size of the object's rect transform changed (its own values or its parent's rect).</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>Runs <paramref name="routine"/> up to its first wait now and resumes it from the loop afterwards.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (!live)
        {
            Debug.LogWarning($"Routine not started: {name} is inactive or disabled", this);
            handle.Finish();
            return handle;
        }

        (routines ??= new()).Add(handle);
        handle.Advance();
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>Brings Awake, OnEnable and OnDisable up to date with the object's and the flag's current state.</summary>
    internal void RefreshState()
    {
        if (isDestroyed)
            return;
        if (!awoken && sceneObject.isRunning)
        {
            awoken = true;
            Call(BehaviourHook.Awake);
            if (isDestroyed)
                return;
        }

        var shouldLive = awoken && enabledFlag && sceneObject.isRunning;
        if (shouldLive == live)
            return;
        live = shouldLive;
        if (live)
        {
            Call(BehaviourHook.OnEnable);
            return;
        }

        StopAllRoutines();
        Call(BehaviourHook.OnDisable);
    }

    /// <summary>Calls one callback, logging what it throws.</summary>
    internal void Call(BehaviourHook hook)
    {
        try
        {
            switch (hook)
            {
                case BehaviourHook.Awake: Awake(); break;
                case BehaviourHook.OnEnable: OnEnable(); break;
                case BehaviourHook.Start: Start(); break;
                case BehaviourHook.FixedUpdate: FixedUpdate(); break;
                case BehaviourHook.Update: Update(); break;
                case BehaviourHook.LateUpdate: LateUpdate(); break;
                case BehaviourHook.OnGUI: OnGUI(); break;
                case BehaviourHook.OnDisable: OnDisable(); break;
                case BehaviourHook.OnDestroy: OnDestroy(); break;
                case BehaviourHook.OnApplicationQuit: OnApplicationQuit(); break;
                case BehaviourHook.FocusGained: OnApplicationFocus(true); break;
                case BehaviourHook.FocusLost: OnApplicationFocus(false); break;
                case BehaviourHook.Paused: OnApplicationPause(true); break;
                case BehaviourHook.Resumed: OnApplicationPause(false); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal override void BeforeDetach() => EndLife();

    /// <summary>OnDisable (if live), OnDestroy (if awoken), routines stopped and the loop forgets it.</summary>
    internal void EndLife()
    {
        if (live)
        {
            live = false;
            StopAllRoutines();
            Call(BehaviourHook.OnDisable);
        }

        StopAllRoutines();
        if (awoken)
            Call(BehaviourHook.OnDestroy);
        BehaviourRunner.Unregister(this);
    }

    internal override void ResetCopiedState()
    {
        awoken = false;
        live = false;
        started = false;
        listed = false;
        routines = null;
    }
}
