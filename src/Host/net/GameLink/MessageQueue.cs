/// <summary>
/// A double-buffered hand-off queue: any thread appends to the producer side; the one consumer exchanges
/// or merges the sides and then reads the consumer side without a lock.
/// </summary>
public class MessageQueue<T> : IMessageQueue<T>, IDisposable
{
    private readonly object _mutex = new();
    private Queue<T> _productor;
    private Queue<T> _customer;

    public MessageQueue(int capacity)
    {
        _productor = new Queue<T>(capacity);
        _customer = new Queue<T>(capacity);
    }

    public virtual void Enqueue(T o)
    {
        if (o is null)
            return;
        lock (_mutex)
            _productor.Enqueue(o);
    }

    /// <summary>Appends a whole batch under one lock, in order; the receive thread hands over each read this way.</summary>
    public void EnqueueAll(List<T> items)
    {
        if (items.Count == 0)
            return;
        lock (_mutex)
        {
            foreach (var item in items)
                _productor.Enqueue(item);
        }
    }

    public virtual void Swap()
    {
        lock (_mutex)
        {
            while (_productor.TryDequeue(out var item))
                _customer.Enqueue(item);
        }
    }

    public virtual void SwapRef()
    {
        lock (_mutex)
            (_productor, _customer) = (_customer, _productor);
    }

    public virtual T? Dequeue() => _customer.TryDequeue(out var item) ? item : default;

    public virtual bool TryDequeue(out T? msg) => _customer.TryDequeue(out msg);

    public virtual bool Empty()
    {
        lock (_mutex)
            return _productor.Count == 0 && _customer.Count == 0;
    }

    public virtual bool TryPeek(out T? msg) => _customer.TryPeek(out msg);

    public virtual int Count => _customer.Count;

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing || Empty())
            return;
        lock (_mutex)
        {
            _productor.Clear();
            _customer.Clear();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
