/// <summary>Generic search, extremes, key sorting, projection and shuffling over arrays.</summary>
public static class ArrayHelper
{
    public static void OrderBy<T, TKey>(T[] arr, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(arr);
        ExchangeSort.Sort(arr, handler, descending: false);
    }

    public static void OrderByDescending<T, TKey>(T[] arr, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(arr);
        ExchangeSort.Sort(arr, handler, descending: true);
    }

    public static T Min<T, TKey>(T[] arr, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(arr);
        return ExtremeSearch.Find(arr, handler, largest: false);
    }

    public static T Max<T, TKey>(T[] arr, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(arr);
        return ExtremeSearch.Find(arr, handler, largest: true);
    }

    public static TKey[] Select<T, TKey>(T[] arr, SelectHandler<T, TKey> handler)
    {
        ArgumentNullException.ThrowIfNull(arr);
        ArgumentNullException.ThrowIfNull(handler);
        var keys = new TKey[arr.Length];
        for (int i = 0; i < arr.Length; i++)
            keys[i] = handler(arr[i]);
        return keys;
    }

    /// <summary>The first element the predicate accepts, absent elements included; the default value when none is.</summary>
    public static T Find<T>(T[] arr, FindHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(arr);
        ArgumentNullException.ThrowIfNull(handler);
        foreach (T item in arr)
        {
            if (handler(item))
                return item;
        }
        return default!;
    }

    public static T[] FindAll<T>(T[] arr, FindHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(arr);
        ArgumentNullException.ThrowIfNull(handler);
        var found = new List<T>();
        foreach (T item in arr)
        {
            if (handler(item))
                found.Add(item);
        }
        return found.ToArray();
    }

    /// <summary>Swaps every position with a random one, in place. Not Fisher-Yates: permutations are not equally likely.</summary>
    public static T[] Disrupted<T>(T[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        var random = new Random(ListHelper.GetRandomSeed());
        for (int i = 0; i < arr.Length; i++)
        {
            int j = random.Next(0, arr.Length);
            if (j != i)
                (arr[i], arr[j]) = (arr[j], arr[i]);
        }
        return arr;
    }
}
