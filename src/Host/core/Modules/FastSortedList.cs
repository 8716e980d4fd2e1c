using System.Collections;

/// <summary>
/// A sorted array list with a movable start: removing the first item moves nothing, and an insertion
/// shifts whichever side of the insertion point is shorter when there is room in front.
/// </summary>
public class FastSortedList<T> : IEnumerable<T>
{
    public const int kDefaultCapacity = 4;

    public static readonly SortCompare<T> CompareWithIComparable = (source, other) => ((IComparable)source!).CompareTo(other);

    public T[] m_InnerArray;
    public int m_Offset;
    public readonly SortCompare<T> Comparer;

    public FastSortedList()
        : this(CompareWithIComparable)
    {
    }

    public FastSortedList(SortCompare<T> comparer)
    {
        Comparer = comparer;
        m_InnerArray = new T[kDefaultCapacity];
    }

    public int Count { get; private set; }

    public int Capacity => m_InnerArray.Length;

    public T this[int index]
    {
        get => m_InnerArray[GetIndex(index)];
        set => m_InnerArray[GetIndex(index)] = value;
    }

    /// <summary>Sorted insertion by bisection; an equal item goes directly behind the equal item the search probes.</summary>
    public void Add(T item)
    {
        var low = 0;
        var high = Count;
        var mid = high / 2;
        while (low < high)
        {
            var c = Comparer(item, this[mid]);
            if (c == 0)
            {
                low = mid + 1;
                break;
            }
            if (c > 0)
                low = mid + 1;
            else
                high = mid;
            mid = GetSplit(low, high);
        }
        Insert(item, low);
        Count++;
    }

    public T PeekMin() => m_InnerArray[m_Offset];

    public T PeekMax() => m_InnerArray[m_Offset + Count - 1];

    public T PopMin()
    {
        ThrowIfEmpty();
        var item = m_InnerArray[m_Offset];
        m_InnerArray[m_Offset] = default!;
        m_Offset++;
        Count--;
        if (Count == 0)
            m_Offset = 0;
        return item;
    }

    public T PopMax()
    {
        ThrowIfEmpty();
        Count--;
        var slot = m_Offset + Count;
        var item = m_InnerArray[slot];
        m_InnerArray[slot] = default!;
        if (Count == 0)
            m_Offset = 0;
        return item;
    }

    public void Clear(bool fast)
    {
        if (!fast)
            Array.Clear(m_InnerArray, m_Offset, Count);
        Count = 0;
        m_Offset = 0;
    }

    public int GetSplit(int min, int max) => min + (max - min) / 2;

    public int GetIndex(int place) => place + m_Offset;

    /// <summary>Copies slots <paramref name="min"/> to <paramref name="max"/> - 1 to start at <paramref name="min"/> + <paramref name="amount"/>.</summary>
    public static void Shift(T[] array, int min, int max, int amount)
    {
        if (amount == 0)
            return;
        Array.Copy(array, min, array, min + amount, max - min);
    }

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(T item, int place)
    {
        if (m_Offset + Count >= Capacity)
        {
            if (m_Offset > 0)
            {
                ShiftFrontTowardStart(place);
                m_InnerArray[m_Offset + place] = item;
                return;
            }
            Grow();
        }
        if (Count > 0)
        {
            if (Count - place >= place + 1 && m_Offset > 0)
                ShiftFrontTowardStart(place);
            else
                Shift(m_InnerArray, m_Offset + place, m_Offset + Count, 1);
        }
        m_InnerArray[m_Offset + place] = item;
    }

    /// <summary>A pop on an empty list would leave a negative count behind and spoil every later insertion.</summary>
    private void ThrowIfEmpty()
    {
        if (Count == 0)
            throw new InvalidOperationException("The list is empty.");
    }

    private void ShiftFrontTowardStart(int place)
    {
        if (Count > 0)
            Shift(m_InnerArray, m_Offset, m_Offset + place, -1);
        m_Offset--;
    }

    private void Grow()
    {
        var grown = new T[Math.Max(Capacity * 2, Count + 1)];
        Array.Copy(m_InnerArray, grown, Capacity);
        m_InnerArray = grown;
    }

    private sealed class Enumerator(FastSortedList<T> list) : IEnumerator<T>
    {
        private int position = -1;

        public T Current => list[position];

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (position + 1 >= list.Count)
                return false;
            position++;
            return true;
        }

        public void Reset() => throw new NotSupportedException("FastSortedList enumeration cannot be reset.");

        public void Dispose()
        {
        }
    }
}
