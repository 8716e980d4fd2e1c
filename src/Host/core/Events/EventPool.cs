/// <summary>
/// The handler table keyed by event id and the queue of pending events behind the bus. Only the queue is
/// shared with other threads (its object is its lock); everything else runs on the main thread.
/// </summary>
public class EventPool<T> where T : BaseEventArgs
{
    private const string InvalidHandlerMessage = "Event handler is invalid.";

    /// <summary>One queued event.</summary>
    public readonly struct Event(object? sender, T eventArgs)
    {
        public readonly object? m_Sender = sender;
        public readonly T m_EventArgs = eventArgs;
    }

    private readonly Dictionary<int, EventHandler<T>?> m_EventHandlers = new();
    private readonly Queue<Event> m_Events = new();
    private readonly EventPoolMode m_EventPoolMode;
    private EventHandler<T>? m_DefaultHandler;

    public EventPool(EventPoolMode mode)
    {
        m_EventPoolMode = mode;
    }

    public int Count
    {
        get
        {
            lock (m_Events)
                return m_Events.Count;
        }
    }

    public bool Check(int id, EventHandler<T> handler)
    {
        if (handler is null)
            throw new ArgumentException(InvalidHandlerMessage);
        if (!m_EventHandlers.TryGetValue(id, out var chain) || chain is null)
            return false;
        foreach (var subscribed in Delegate.EnumerateInvocationList(chain))
        {
            if (subscribed.Equals(handler))
                return true;
        }
        return false;
    }

    public void Subscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
            throw new ArgumentException(InvalidHandlerMessage);
        if (!m_EventHandlers.TryGetValue(id, out var chain) || chain is null)
        {
            m_EventHandlers[id] = handler;
            return;
        }
        if ((m_EventPoolMode & EventPoolMode.AllowMultiHandler) == 0)
        {
            Log.ErrorFormat("Event '{0}' not allow multi handler.", id);
            return;
        }
        if ((m_EventPoolMode & EventPoolMode.AllowDuplicateHandler) == 0 && Check(id, handler))
        {
            Log.ErrorFormat("Event '{0}' not allow duplicate handler.", id);
            return;
        }
        m_EventHandlers[id] = chain + handler;
    }

    /// <summary>Removes the handler's last occurrence; the id's chain stays in the table even when it becomes empty.</summary>
    public void Unsubscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
            throw new ArgumentException(InvalidHandlerMessage);
        if (!m_EventHandlers.TryGetValue(id, out var chain))
            return;
        m_EventHandlers[id] = chain - handler;
    }

    public void SetDefaultHandler(EventHandler<T>? handler) => m_DefaultHandler = handler;

    /// <summary>Queues the event for the next drain; safe from any thread.</summary>
    public void Fire(object? sender, T e)
    {
        var queued = new Event(sender, e);
        lock (m_Events)
            m_Events.Enqueue(queued);
    }

    /// <summary>Dispatches the event at once on the calling thread.</summary>
    public void FireNow(object? sender, T e) => HandleEvent(sender, e);

    /// <summary>Drains the queue; events that handlers fire meanwhile are dispatched in the same drain.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (TryTakeOldest(out var next))
        {
            try
            {
                HandleEvent(next.m_Sender, next.m_EventArgs);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Clear()
    {
        lock (m_Events)
            m_Events.Clear();
    }

    public void Shutdown()
    {
        Clear();
        m_EventHandlers.Clear();
        m_DefaultHandler = null;
    }

    private bool TryTakeOldest(out Event next)
    {
        lock (m_Events)
            return m_Events.TryDequeue(out next);
    }

    private void HandleEvent(object? sender, T e)
    {
        var id = e.Id;
        if (m_EventHandlers.TryGetValue(id, out var chain) && chain is not null)
        {
            RunChain(chain, id, sender, e);
            return;
        }
        if (m_DefaultHandler is not null)
        {
            RunChain(m_DefaultHandler, id, sender, e);
            return;
        }
        if ((m_EventPoolMode & EventPoolMode.AllowNoHandler) == 0)
            throw new InvalidOperationException(string.Format("Event '{0}' not allow no handler.", id));
    }

    /// <summary>Runs every handler in subscription order; a failing handler is logged and the rest still run.</summary>
    private static void RunChain(EventHandler<T> chain, int id, object? sender, T e)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(chain))
        {
            try
            {
                handler(sender, e);
            }
            catch (Exception failure)
            {
                Log.Exception(failure, $"Event '{id}' handler {handler.Method.Name}");
            }
        }
    }
}
