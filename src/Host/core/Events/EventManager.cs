/// <summary>The module that owns the event pool and drains it once a frame in the update pass.</summary>
public class EventManager : GameBaseModule
{
    private readonly EventPool<GameEventArgs> m_EventPool;
    private readonly EventComponent _eventComponent;

    public EventManager()
    {
        m_EventPool = new EventPool<GameEventArgs>(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
        _eventComponent = new EventComponent(this);
    }

    public override bool Updatable => true;

    public int Count => m_EventPool.Count;

    public bool Check(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Check(id, handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Subscribe(id, handler);

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Unsubscribe(id, handler);

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => m_EventPool.SetDefaultHandler(handler);

    /// <summary>Queues the event for the host's handlers only; safe from any thread.</summary>
    public void Fire(object? sender, GameEventArgs e) => m_EventPool.Fire(sender, e);

    public void FireNow(object? sender, GameEventArgs e) => m_EventPool.FireNow(sender, e);

    public void Shutdown() => m_EventPool.Shutdown();

    public override void Update(float elapsedTime, float realElapsedTime) => m_EventPool.Update(elapsedTime, realElapsedTime);

    public EventComponent GetEventComponent() => _eventComponent;
}
