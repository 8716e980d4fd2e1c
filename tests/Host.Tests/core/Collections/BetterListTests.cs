using System.Numerics;

namespace Host.Tests.core.Collections;

public class BetterListTests
{
    [Theory]
    [InlineData(1, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    public void Capacity_doubles_from_32(int adds, int capacity)
    {
        var list = new BetterList<int>();
        for (int i = 0; i < adds; i++)
            list.Add(i);

        Assert.Equal(capacity, list.buffer!.Length);
        Assert.Equal(adds, list.size);
        Assert.Equal(Enumerable.Range(0, adds), Items(list));
    }

    [Fact]
    public void Clear_keeps_the_array_for_reuse()
    {
        var list = Filled("a", "b");
        string[] array = list.buffer!;

        list.Clear();
        list.Add("c");

        Assert.Same(array, list.buffer);
        Assert.Equal(["c"], Items(list));
    }

    [Theory]
    [InlineData(-1, new[] { "a", "b", "c", "x" })]
    [InlineData(3, new[] { "a", "b", "c", "x" })]
    [InlineData(10, new[] { "a", "b", "c", "x" })]
    [InlineData(0, new[] { "x", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b", "x", "c" })]
    public void Insert_places_inside_or_appends(int index, string[] expected)
    {
        var list = Filled("a", "b", "c");
        list.Insert(index, "x");
        Assert.Equal(expected, Items(list));
    }

    [Fact]
    public void Insert_at_zero_on_an_empty_list_appends()
    {
        var list = new BetterList<string>();
        list.Insert(0, "x");
        Assert.Equal(["x"], Items(list));
    }

    [Fact]
    public void Remove_takes_the_first_equal_element_and_clears_the_freed_slot()
    {
        var list = Filled("a", "b", "a", "c");

        Assert.True(list.Remove("a"));
        Assert.False(list.Remove("zz"));

        Assert.Equal(["b", "a", "c"], Items(list));
        Assert.Null(list.buffer![3]);
    }

    [Fact]
    public void RemoveAt_outside_the_list_does_nothing()
    {
        var list = Filled("a", "b");
        list.RemoveAt(2);
        list.RemoveAt(-1);
        new BetterList<string>().RemoveAt(0);
        Assert.Equal(["a", "b"], Items(list));

        list.RemoveAt(0);
        Assert.Equal(["b"], Items(list));
        Assert.Null(list.buffer![1]);
    }

    [Fact]
    public void Pop_returns_the_last_element_and_clears_its_slot()
    {
        var empty = new BetterList<string>();
        Assert.Null(empty.Pop());
        Assert.Equal(0, empty.size);

        var list = Filled("a", "b");
        Assert.Equal("b", list.Pop());
        Assert.Null(list.buffer![1]);
        Assert.Equal(1, list.size);
    }

    [Fact]
    public void ToArray_trims_and_shares_the_array()
    {
        var list = Filled("a", "b", "c", "d", "e");
        string[]? array = list.ToArray();
        Assert.Equal(5, array!.Length);
        Assert.Same(array, list.buffer);

        var empty = Filled("a");
        empty.Clear();
        Assert.Null(empty.ToArray());
        Assert.Null(empty.buffer);
    }

    [Fact]
    public void Sort_is_stable_by_key()
    {
        var list = new BetterList<(int Key, string Name)>();
        foreach (var item in new[] { (2, "a"), (1, "b"), (2, "c"), (0, "d"), (1, "e") })
            list.Add(item);

        list.Sort((l, r) => l.Key.CompareTo(r.Key));

        Assert.Equal(["d", "b", "e", "a", "c"], Items(list).Select(i => i.Name));
    }

    [Fact]
    public void Sort_orders_any_sequence()
    {
        var random = new Random(3);
        int[] values = Enumerable.Range(0, 200).Select(_ => random.Next(50)).ToArray();
        var list = new BetterList<int>();
        foreach (int v in values)
            list.Add(v);

        list.Sort((l, r) => l - r);

        Assert.Equal(values.Order(), Items(list));
    }

    [Fact]
    public void Element_equality_is_the_types_own()
    {
        var list = new BetterList<Vector3>();
        Assert.False(list.Contains(Vector3.One));
        Assert.Equal(-1, list.IndexOf(Vector3.One));

        list.Add(new Vector3(1, 2, 3));
        list.Add(Vector3.One);

        Assert.Equal(1, list.IndexOf(new Vector3(1, 1, 1)));
        Assert.False(list.Contains(new Vector3(1, 2, 3.0001f)));
    }

    [Fact]
    public void Indexer_reads_spare_slots_and_enumeration_stops_at_size()
    {
        var list = Filled("a");
        Assert.Null(list[5]);
        Assert.Empty(Items(new BetterList<string>()));

        list.Release();
        Assert.Null(list.buffer);
        Assert.Equal(0, list.size);
    }

    private static BetterList<string> Filled(params string[] items)
    {
        var list = new BetterList<string>();
        foreach (string item in items)
            list.Add(item);
        return list;
    }

    private static List<T> Items<T>(BetterList<T> list)
    {
        var items = new List<T>();
        foreach (T item in list)
            items.Add(item);
        return items;
    }
}
