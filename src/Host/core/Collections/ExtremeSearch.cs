/// <summary>The smallest or largest element by key; absent elements after the first are passed over, and on equal keys the earlier wins.</summary>
internal static class ExtremeSearch
{
    public static T Find<T, TKey>(IReadOnlyList<T> items, SelectHandler<T, TKey> handler, bool largest) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (items.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(items), "The sequence holds no element.");
        T result = items[0];
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            if (item is null)
                continue;
            int order = Comparer<TKey>.Default.Compare(handler(result), handler(item));
            if (largest ? order < 0 : order > 0)
                result = item;
        }
        return result;
    }
}
