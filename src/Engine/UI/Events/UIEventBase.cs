namespace Engine.UI;

/// <summary>
/// The listener lists of a UI event: persistent listeners from templates, called first, then the ones added at run time.
/// A listener that throws is logged and the rest still run. Listeners added or removed during a call take effect on the next.
/// </summary>
public abstract class UIEventBase<TAction> : IInstanceCopy where TAction : Delegate
{
    private readonly List<PersistentCall> persistentCalls = new();
    private readonly List<TAction> listeners = new();
    private TAction[] snapshot = Array.Empty<TAction>();
    private bool listenersChanged;

    public void AddListener(TAction call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        listenersChanged = true;
    }

    public void RemoveListener(TAction call)
    {
        if (listeners.Remove(call))
            listenersChanged = true;
    }

    /// <summary>Removes every listener added at run time; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        listenersChanged = true;
    }

    /// <summary>Adds a listener as a template holds it: a target, a method name and an optional fixed argument.</summary>
    public void AddPersistentListener(object target, string methodName, object? argument = null) =>
        persistentCalls.Add(new PersistentCall(target, methodName, argument));

    public int GetPersistentEventCount() => persistentCalls.Count;

    public object GetPersistentTarget(int index) => persistentCalls[index].target;

    public string GetPersistentMethodName(int index) => persistentCalls[index].methodName;

    /// <summary>Run-time listeners count too.</summary>
    public int listenerCount => persistentCalls.Count + listeners.Count;

    /// <summary>A copy for an instantiated template: the persistent listeners only.</summary>
    public object CopyForInstance()
    {
        var copy = (UIEventBase<TAction>)MemberwiseCloneEmpty();
        copy.persistentCalls.AddRange(persistentCalls);
        return copy;
    }

    /// <summary>A new event of the same type with no listeners.</summary>
    protected abstract UIEventBase<TAction> MemberwiseCloneEmpty();

    /// <summary>The persistent listeners with the event's arguments, each guarded.</summary>
    protected void InvokePersistent(Type[] eventTypes, object?[] arguments)
    {
        if (persistentCalls.Count == 0)
            return;
        foreach (var call in persistentCalls)
        {
            try
            {
                call.Invoke(eventTypes, arguments);
            }
            catch (Exception e)
            {
                Debug.LogException(e.InnerException ?? e, call.target);
            }
        }
    }

    /// <summary>The run-time listeners as they were when the call began.</summary>
    protected TAction[] CurrentListeners()
    {
        if (listenersChanged)
        {
            snapshot = listeners.ToArray();
            listenersChanged = false;
        }
        return snapshot;
    }

    protected static void Guard(Exception e, Delegate listener) => Debug.LogException(e, listener.Target);
}
