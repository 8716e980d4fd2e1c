/// <summary>
/// A minimal growable array for hot paths: <see cref="buffer"/> and <see cref="size"/> are public so callers
/// work on the elements in place; <see cref="Clear"/> keeps the array; growth doubles from 32.
/// </summary>
public class BetterList<T>
{
    private const int FirstCapacity = 32;

    public T[]? buffer;
    public int size;

    /// <summary>A positive result means that left belongs after right.</summary>
    public delegate int CompareFunc(T left, T right);

    /// <summary>Reads or writes the array directly; only the array's bounds are checked, not <see cref="size"/>.</summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>Elements 0 to size - 1; reads size and the array again before each step and does not detect changes.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        if (buffer is null)
            yield break;
        for (int i = 0; i < size; i++)
            yield return buffer[i];
    }

    public void AllocateMore()
    {
        int capacity = buffer is null ? FirstCapacity : Math.Max(FirstCapacity, buffer.Length * 2);
        var grown = new T[capacity];
        if (buffer is not null && size > 0)
            buffer.CopyTo(grown, 0);
        buffer = grown;
    }

    public void Trim()
    {
        if (size <= 0)
        {
            buffer = null;
            return;
        }
        if (size >= buffer!.Length)
            return;
        var trimmed = new T[size];
        Array.Copy(buffer, trimmed, size);
        buffer = trimmed;
    }

    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length)
            AllocateMore();
        buffer![size++] = item;
    }

    public void Insert(int index, T item)
    {
        if (buffer is null || size == buffer.Length)
            AllocateMore();
        if (index < 0 || index >= size)
        {
            buffer![size++] = item;
            return;
        }
        Array.Copy(buffer!, index, buffer!, index + 1, size - index);
        buffer![index] = item;
        size++;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item)
    {
        if (buffer is null)
            return -1;
        var equality = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
        {
            if (equality.Equals(buffer[i], item))
                return i;
        }
        return -1;
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0)
            return false;
        RemoveSlot(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (buffer is null || index < 0 || index >= size)
            return;
        RemoveSlot(index);
    }

    public T Pop()
    {
        if (buffer is null || size == 0)
            return default!;
        size--;
        T item = buffer[size];
        buffer[size] = default!;
        return item;
    }

    /// <summary>Trims and returns the list's own array (shared with the list); none for an empty list.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>A stable bubble sort that restarts each walk just before the first swap of the previous one.</summary>
    public void Sort(CompareFunc comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        int start = 0;
        int last = size - 1;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = start; i < last; i++)
            {
                if (comparer(buffer![i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    private void RemoveSlot(int index)
    {
        size--;
        buffer![index] = default!;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }
}
