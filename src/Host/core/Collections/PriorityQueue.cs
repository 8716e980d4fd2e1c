using System.Text;

/// <summary>
/// Binary min-heap ordered by the items' own <see cref="IComparable{T}.CompareTo"/>; smallest first.
/// Not synchronised; one thread at a time.
/// </summary>
public class PriorityQueue<T> where T : IComparable<T>
{
    private readonly List<T> data;

    public PriorityQueue(int capacity)
    {
        data = new List<T>(capacity);
    }

    public int Count() => data.Count;

    public void Enqueue(T item)
    {
        data.Add(item);
        int child = data.Count - 1;
        while (child > 0)
        {
            int parent = (child - 1) / 2;
            if (data[child].CompareTo(data[parent]) >= 0)
                break;
            Swap(child, parent);
            child = parent;
        }
    }

    public T Dequeue()
    {
        T front = data[0];
        int last = data.Count - 1;
        data[0] = data[last];
        data.RemoveAt(last);
        last--;

        int parent = 0;
        while (true)
        {
            int child = parent * 2 + 1;
            if (child > last)
                break;
            int right = child + 1;
            if (right <= last && data[right].CompareTo(data[child]) < 0)
                child = right;
            if (data[parent].CompareTo(data[child]) <= 0)
                break;
            Swap(parent, child);
            parent = child;
        }
        return front;
    }

    public T Peek() => data[0];

    public void Clear() => data.Clear();

    public bool IsConsistent()
    {
        int last = data.Count - 1;
        for (int parent = 0; parent <= last; parent++)
        {
            int left = parent * 2 + 1;
            int right = parent * 2 + 2;
            if (left <= last && data[parent].CompareTo(data[left]) > 0)
                return false;
            if (right <= last && data[parent].CompareTo(data[right]) > 0)
                return false;
        }
        return true;
    }

    /// <summary>The items in storage order, not priority order; the count is read again at every step.</summary>
    public IEnumerable<T> GetEnumerator()
    {
        for (int i = 0; i < data.Count; i++)
            yield return data[i];
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (T item in data)
            text.Append(item).Append(' ');
        return text.Append("count = ").Append(data.Count).ToString();
    }

    private void Swap(int a, int b) => (data[a], data[b]) = (data[b], data[a]);
}
