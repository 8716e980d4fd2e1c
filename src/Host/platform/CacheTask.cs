/// <summary>A piece of the event log's cache work, run on its worker thread.</summary>
public class CacheTask : ThreadTask
{
    public delegate void CacheAction();

    private readonly CacheAction? _action;

    public CacheTask(CacheAction? action)
    {
        _action = action;
    }

    public override void Process() => _action?.Invoke();
}
