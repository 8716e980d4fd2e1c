using System.Diagnostics.CodeAnalysis;

namespace Aio;

/// <summary>A first-in-first-out queue whose every operation takes one private lock.</summary>
public class ConcurrentQueue<T>
{
    private readonly Queue<T> _inner = new();
    private readonly object _obj = new();

    public int Count
    {
        get
        {
            lock (_obj)
                return _inner.Count;
        }
    }

    public void Enqueue(T item)
    {
        lock (_obj)
            _inner.Enqueue(item);
    }

    public bool TryDequeue([MaybeNullWhen(false)] out T item)
    {
        lock (_obj)
            return _inner.TryDequeue(out item);
    }

    public void Clear()
    {
        lock (_obj)
            _inner.Clear();
    }
}
