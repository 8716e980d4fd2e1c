/// <summary>
/// The in-place exchange sort behind the key orderings: every pair (i, j &gt; i) is compared on freshly selected
/// keys and swapped when out of order. Not stable.
/// </summary>
internal static class ExchangeSort
{
    public static void Sort<T, TKey>(IList<T> items, SelectHandler<T, TKey> handler, bool descending) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(handler);
        int count = items.Count;
        for (int i = 0; i < count - 1; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                int order = Comparer<TKey>.Default.Compare(handler(items[i]), handler(items[j]));
                if (descending ? order < 0 : order > 0)
                    (items[i], items[j]) = (items[j], items[i]);
            }
        }
    }
}
