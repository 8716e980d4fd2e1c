namespace Engine;

/// <summary>The callbacks the loop dispatches, so one switch calls them without a delegate per call.</summary>
internal enum BehaviourHook
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnGUI,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
    FocusGained,
    FocusLost,
    Paused,
    Resumed,
}
