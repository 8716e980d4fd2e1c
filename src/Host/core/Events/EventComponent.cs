/// <summary>
/// The publish-and-subscribe facade of the event bus used by host code and the scripts. <see cref="Fire"/>
/// queues for the host's handlers and hands the event at once to the scripts' dispatcher.
/// </summary>
public class EventComponent
{
    private readonly EventManager eventManager;

    public EventComponent(EventManager eventManager)
    {
        this.eventManager = eventManager;
    }

    /// <summary>The scripts' dispatcher; bound by the script host, absent until then.</summary>
    public IScriptEventDispatcher? ScriptDispatcher { get; set; }

    public bool Check(int id, EventHandler<GameEventArgs> handler) => eventManager.Check(id, handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => eventManager.Subscribe(id, handler);

    public void Subscribe(EventId id, EventHandler<GameEventArgs> handler) => eventManager.Subscribe((int)id, handler);

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => eventManager.Unsubscribe(id, handler);

    public void Unsubscribe(EventId id, EventHandler<GameEventArgs> handler) => eventManager.Unsubscribe((int)id, handler);

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => eventManager.SetDefaultHandler(handler);

    /// <summary>Queues the event and calls the scripts' dispatcher at once; main thread only.</summary>
    public void Fire(object? sender, GameEventArgs e)
    {
        eventManager.Fire(sender, e);
        ScriptDispatcher?.Dispatch(e.Id, sender, e);
    }

    /// <summary>Queues the event for the host's handlers; the scripts use it, so they are not called back.</summary>
    public void FireFromLua(object? sender, GameEventArgs e) => eventManager.Fire(sender, e);

    public void FireNow(object? sender, GameEventArgs e) => eventManager.FireNow(sender, e);
}
