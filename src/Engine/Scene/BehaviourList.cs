namespace Engine;

/// <summary>
/// Behaviours in execution order (declared order, then registration order). A walk sees the list as it was when the
/// walk began: a change made meanwhile goes to a fresh copy, which the next walk sees, so walks need no snapshot.
/// </summary>
internal sealed class BehaviourList
{
    private List<Behaviour> items = new();
    private int walks;

    public int Count => items.Count;

    public IReadOnlyList<Behaviour> Items => items;

    public void Add(Behaviour behaviour) => Writable().Insert(UpperBound(behaviour.executionOrder), behaviour);

    public void Remove(Behaviour behaviour)
    {
        var index = IndexOf(behaviour);
        if (index >= 0)
            Writable().RemoveAt(index);
    }

    public void RemoveAll(Predicate<Behaviour> match) => Writable().RemoveAll(match);

    public void Clear()
    {
        items = new List<Behaviour>();
        walks = 0;
    }

    /// <summary>The list to walk; it stays unchanged until <see cref="EndWalk"/>.</summary>
    public List<Behaviour> BeginWalk()
    {
        walks++;
        return items;
    }

    public void EndWalk(List<Behaviour> walked)
    {
        if (walked == items)
            walks--;
    }

    private List<Behaviour> Writable()
    {
        if (walks == 0)
            return items;
        items = new List<Behaviour>(items);
        walks = 0;
        return items;
    }

    /// <summary>The first index whose order is greater than <paramref name="order"/>.</summary>
    private int UpperBound(int order)
    {
        int low = 0, high = items.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (items[middle].executionOrder <= order)
                low = middle + 1;
            else
                high = middle;
        }

        return low;
    }

    private int IndexOf(Behaviour behaviour)
    {
        int low = 0, high = items.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var other = items[middle];
            var comparison = other.executionOrder != behaviour.executionOrder
                ? other.executionOrder.CompareTo(behaviour.executionOrder)
                : other.sequence.CompareTo(behaviour.sequence);
            if (comparison == 0)
                return other == behaviour ? middle : -1;
            if (comparison < 0)
                low = middle + 1;
            else
                high = middle - 1;
        }

        return -1;
    }
}
