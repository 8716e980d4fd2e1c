namespace Engine;

/// <summary>
/// Every behaviour in execution order (declared order, then creation order), and the per-frame dispatch over them.
/// Each stage walks a snapshot, so behaviours added during a stage first run in the next one.
/// </summary>
internal static class BehaviourRunner
{
    private static readonly List<Behaviour> ordered = new();
    private static readonly Stack<List<Behaviour>> spareSnapshots = new();
    private static readonly Dictionary<Type, int> orderByType = new();
    private static long nextSequence;

    public static int count => ordered.Count;

    public static void Register(Behaviour behaviour)
    {
        behaviour.executionOrder = OrderOf(behaviour.GetType());
        behaviour.sequence = ++nextSequence;
        ordered.Insert(UpperBound(behaviour.executionOrder), behaviour);
    }

    public static void Unregister(Behaviour behaviour)
    {
        var index = IndexOf(behaviour);
        if (index >= 0)
            ordered.RemoveAt(index);
    }

    /// <summary>Start for every running behaviour that has not started yet.</summary>
    public static void RunStarts()
    {
        var snapshot = TakeSnapshot();
        foreach (var behaviour in snapshot)
        {
            if (behaviour.live && !behaviour.started)
            {
                behaviour.started = true;
                behaviour.Call(BehaviourHook.Start);
            }
        }

        ReturnSnapshot(snapshot);
    }

    /// <summary>A per-frame callback for every started, running behaviour.</summary>
    public static void Run(BehaviourHook hook)
    {
        var snapshot = TakeSnapshot();
        foreach (var behaviour in snapshot)
        {
            if (behaviour.live && behaviour.started)
                behaviour.Call(hook);
        }

        ReturnSnapshot(snapshot);
    }

    /// <summary>An application notice (focus, pause, quit) for every running behaviour, started or not.</summary>
    public static void Notify(BehaviourHook hook)
    {
        var snapshot = TakeSnapshot();
        foreach (var behaviour in snapshot)
        {
            if (behaviour.live)
                behaviour.Call(hook);
        }

        ReturnSnapshot(snapshot);
    }

    public static void Reset()
    {
        ordered.Clear();
    }

    private static int OrderOf(Type type)
    {
        if (orderByType.TryGetValue(type, out var order))
            return order;
        var attribute = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), inherit: true);
        order = attribute?.order ?? 0;
        orderByType[type] = order;
        return order;
    }

    /// <summary>The first index whose order is greater than <paramref name="order"/>.</summary>
    private static int UpperBound(int order)
    {
        int low = 0, high = ordered.Count;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (ordered[middle].executionOrder <= order)
                low = middle + 1;
            else
                high = middle;
        }

        return low;
    }

    private static int IndexOf(Behaviour behaviour)
    {
        int low = 0, high = ordered.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var other = ordered[middle];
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

    private static List<Behaviour> TakeSnapshot()
    {
        var snapshot = spareSnapshots.Count > 0 ? spareSnapshots.Pop() : new List<Behaviour>();
        snapshot.AddRange(ordered);
        return snapshot;
    }

    private static void ReturnSnapshot(List<Behaviour> snapshot)
    {
        snapshot.Clear();
        spareSnapshots.Push(snapshot);
    }
}
