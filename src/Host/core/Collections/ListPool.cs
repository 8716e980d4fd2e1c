/// <summary>A last-in, first-out pool of reusable lists. Not synchronised; no bound and no double-return check.</summary>
public class ListPool<T> : IDisposable
{
    private Stack<List<T>>? _list_pool = new();

    public List<T> FromPool()
    {
        Stack<List<T>> pool = Pool;
        return pool.Count > 0 ? pool.Pop() : new List<T>();
    }

    public void ToPool(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Stack<List<T>> pool = Pool;
        list.Clear();
        pool.Push(list);
    }

    public void Clear() => Pool.Clear();

    public virtual void Dispose()
    {
        if (_list_pool is null)
            return;
        _list_pool.Clear();
        _list_pool = null;
    }

    private Stack<List<T>> Pool => _list_pool ?? throw new ObjectDisposedException(nameof(ListPool<T>));
}
