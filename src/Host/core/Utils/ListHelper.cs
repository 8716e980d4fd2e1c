using System.Buffers.Binary;
using System.Security.Cryptography;

/// <summary>Generic search, extremes, key sorting, grouping, shuffling and weighted random choice over lists.</summary>
public static class ListHelper
{
    public static void OrderBy<T, TKey>(List<T>? list, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        if (list is null || list.Count < 2)
            return;
        ExchangeSort.Sort(list, handler, descending: false);
    }

    public static void OrderByDescending<T, TKey>(List<T>? list, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        if (list is null || list.Count < 2)
            return;
        ExchangeSort.Sort(list, handler, descending: true);
    }

    /// <summary>A new list holding a uniformly random permutation of the input, which stays unchanged.</summary>
    public static List<T> RandomSortList<T>(List<T> ListT)
    {
        ArgumentNullException.ThrowIfNull(ListT);
        var random = new Random();
        var result = new List<T>(ListT.Count);
        foreach (T item in ListT)
            result.Insert(random.Next(0, result.Count + 1), item);
        Log.Info(result.Count);
        return result;
    }

    public static T Min<T, TKey>(List<T> list, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(list);
        return ExtremeSearch.Find(list, handler, largest: false);
    }

    public static T Max<T, TKey>(List<T> list, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(list);
        return ExtremeSearch.Find(list, handler, largest: true);
    }

    /// <summary>The first present element the predicate accepts; absent elements are never passed to it.</summary>
    public static T Find<T>(List<T> list, FindHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(handler);
        foreach (T item in list)
        {
            if (item is not null && handler(item))
                return item;
        }
        return default!;
    }

    public static List<T> FindAll<T>(List<T> list, FindHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(handler);
        var found = new List<T>();
        foreach (T item in list)
        {
            if (item is not null && handler(item))
                found.Add(item);
        }
        return found;
    }

    /// <summary>Groups the elements by key; each group keeps the list order.</summary>
    public static Dictionary<TKey, List<T>> ToDictionary<T, TKey>(List<T> list, SelectHandler<T, TKey> handler) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(handler);
        var groups = new Dictionary<TKey, List<T>>();
        foreach (T item in list)
        {
            TKey key = handler(item);
            if (!groups.TryGetValue(key, out List<T>? group))
                groups[key] = group = new List<T>();
            group.Add(item);
        }
        return groups;
    }

    /// <summary>
    /// <paramref name="count"/> elements chosen by weight: each scores its weight plus a random draw below the sum of
    /// all (weight + 1), plus one; the highest scores win. The list itself when there is nothing to choose.
    /// </summary>
    public static List<T>? GetRandomList<T>(List<T>? list, int count) where T : iRandomObject
    {
        if (list is null || count <= 0 || count >= list.Count)
            return list;

        long weightSum = 0;
        foreach (T item in list)
            weightSum += (long)item.Weight + 1;

        var random = new Random(GetRandomSeed());
        var scores = new List<(int Index, long Score)>(list.Count);
        for (int k = 0; k < list.Count; k++)
            scores.Add((k, list[k].Weight + random.NextInt64(0, weightSum) + 1));
        scores.Sort((a, b) => b.Score.CompareTo(a.Score));

        var chosen = new List<T>(count);
        for (int i = 0; i < count; i++)
            chosen.Add(list[scores[i].Index]);
        return chosen;
    }

    /// <summary>Four bytes from the cryptographic generator as a little-endian signed integer.</summary>
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    public static T GetRandomItem<T>(List<T>? list)
    {
        if (list is null || list.Count == 0)
            return default!;
        return list[Random.Shared.Next(0, list.Count)];
    }
}
