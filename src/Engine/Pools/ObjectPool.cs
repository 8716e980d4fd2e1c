namespace Engine;

/// <summary>
/// A stack of reusable objects with actions on create, get, release and destroy. Releases beyond
/// <see cref="maxSize"/> kept objects destroy the object instead. With the collection check on, releasing an
/// object that is already in the pool throws, so one object is never handed out twice. Not thread-safe.
/// </summary>
public sealed class ObjectPool<T> : IDisposable where T : class
{
    private readonly Stack<T> inactive;
    private readonly HashSet<T>? inPool;
    private readonly Func<T> create;
    private readonly Action<T>? onGet;
    private readonly Action<T>? onRelease;
    private readonly Action<T>? onDestroy;

    public ObjectPool(
        Func<T> createFunc,
        Action<T>? actionOnGet = null,
        Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        ArgumentOutOfRangeException.ThrowIfNegative(defaultCapacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        create = createFunc;
        onGet = actionOnGet;
        onRelease = actionOnRelease;
        onDestroy = actionOnDestroy;
        this.maxSize = maxSize;
        inactive = new Stack<T>(defaultCapacity);
        if (collectionCheck)
            inPool = new HashSet<T>(defaultCapacity, ReferenceEqualityComparer.Instance);
    }

    public int maxSize { get; }

    /// <summary>Objects made by the pool and not destroyed: handed out or kept.</summary>
    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => inactive.Count;

    /// <summary>A kept object, or a new one when none is kept.</summary>
    public T Get()
    {
        T item;
        if (inactive.Count == 0)
        {
            item = create();
            countAll++;
        }
        else
        {
            item = inactive.Pop();
            inPool?.Remove(item);
        }

        onGet?.Invoke(item);
        return item;
    }

    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (inPool is not null && inPool.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        onRelease?.Invoke(element);
        if (inactive.Count < maxSize)
        {
            inactive.Push(element);
            inPool?.Add(element);
            return;
        }

        countAll--;
        onDestroy?.Invoke(element);
    }

    /// <summary>Destroys every kept object; those handed out stay counted and may still come back.</summary>
    public void Clear()
    {
        countAll -= inactive.Count;
        inPool?.Clear();
        while (inactive.Count > 0)
        {
            // Popped apart from the call: with no destroy action a null-conditional call would not evaluate its argument.
            var element = inactive.Pop();
            onDestroy?.Invoke(element);
        }
    }

    public void Dispose() => Clear();
}
