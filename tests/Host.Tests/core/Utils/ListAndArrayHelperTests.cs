namespace Host.Tests.core.Utils;

[Collection("log")]
public class ListAndArrayHelperTests
{
    private sealed record Keyed(int Key, string Name);

    private sealed class Weighted(string name, int weight) : iRandomObject
    {
        public string Name { get; } = name;

        public int Weight { get; set; } = weight;
    }

    private static Keyed[] EqualKeysThenSmaller() => [new(2, "first"), new(2, "second"), new(1, "one")];

    [Fact]
    public void Exchange_sort_can_swap_equal_keys()
    {
        Keyed[] array = EqualKeysThenSmaller();
        List<Keyed> list = [.. EqualKeysThenSmaller()];

        ArrayHelper.OrderBy(array, k => k.Key);
        ListHelper.OrderBy(list, k => k.Key);

        string[] expected = ["one", "second", "first"];
        Assert.Equal(expected, array.Select(k => k.Name));
        Assert.Equal(expected, list.Select(k => k.Name));
    }

    [Fact]
    public void Descending_sort_puts_the_largest_keys_first()
    {
        int[] array = [3, 9, 1, 7];
        List<int> list = [3, 9, 1, 7];
        ArrayHelper.OrderByDescending(array, v => v);
        ListHelper.OrderByDescending(list, v => v);
        Assert.Equal([9, 7, 3, 1], array);
        Assert.Equal([9, 7, 3, 1], list);

        ListHelper.OrderBy<int, int>(null, v => v);
    }

    [Theory]
    [InlineData(new[] { 3, 5, 5 }, true, 1)]
    [InlineData(new[] { 4, 1, 1 }, false, 1)]
    [InlineData(new[] { 7 }, true, 0)]
    public void Extremes_prefer_the_earlier_of_equal_keys(int[] keys, bool largest, int expectedIndex)
    {
        Keyed[] items = keys.Select((k, i) => new Keyed(k, i.ToString())).ToArray();
        List<Keyed> list = [.. items];

        Keyed fromArray = largest ? ArrayHelper.Max(items, k => k.Key) : ArrayHelper.Min(items, k => k.Key);
        Keyed fromList = largest ? ListHelper.Max(list, k => k.Key) : ListHelper.Min(list, k => k.Key);

        Assert.Same(items[expectedIndex], fromArray);
        Assert.Same(items[expectedIndex], fromList);
    }

    [Fact]
    public void Extremes_pass_over_absent_elements_and_reject_empty_input()
    {
        Keyed?[] items = [new(5, "a"), null, new(1, "b"), new(9, "c")];
        Assert.Equal("c", ArrayHelper.Max(items, k => k!.Key)!.Name);
        Assert.Equal("b", ListHelper.Min(items.ToList(), k => k!.Key)!.Name);

        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayHelper.Min(Array.Empty<int>(), v => v));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListHelper.Max(new List<int>(), v => v));
    }

    [Fact]
    public void Array_search_sees_every_element()
    {
        string?[] items = ["a", null, "bb"];
        var seen = new List<string?>();

        Assert.Null(ArrayHelper.Find(items, s => { seen.Add(s); return false; }));
        Assert.Empty(ArrayHelper.FindAll(items, s => s == "zz"));
        Assert.Equal(new List<string?> { "a", null, "bb" }, seen);
        Assert.Equal(new string?[] { "bb" }, ArrayHelper.FindAll(items, s => s?.Length == 2));
        Assert.Equal([1, 0, 2], ArrayHelper.Select(items, s => s?.Length ?? 0));
    }

    [Fact]
    public void List_search_passes_over_absent_elements()
    {
        List<string?> items = [null, "A", null, "B"];
        var seen = new List<string?>();

        string? found = ListHelper.Find(items, s => { seen.Add(s); return s == "B"; });

        Assert.Equal("B", found);
        Assert.Equal(["A", "B"], seen);
        Assert.Equal(["A", "B"], ListHelper.FindAll(items, _ => true));
        Assert.Null(ListHelper.Find(new List<string?>(), _ => true));
    }

    [Fact]
    public void Grouping_keeps_the_list_order_in_each_group()
    {
        Dictionary<char, List<string>> groups = ListHelper.ToDictionary(["ab", "b", "ac"], s => s[0]);

        Assert.Equal(2, groups.Count);
        Assert.Equal(["ab", "ac"], groups['a']);
        Assert.Equal(["b"], groups['b']);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(6)]
    public void Weighted_choice_returns_the_list_itself_when_there_is_nothing_to_choose(int count)
    {
        List<Weighted> list = Candidates();
        Assert.Same(list, ListHelper.GetRandomList(list, count));
        Assert.Null(ListHelper.GetRandomList<Weighted>(null, 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Weighted_choice_picks_distinct_members(int count)
    {
        List<Weighted> list = Candidates();
        for (int round = 0; round < 50; round++)
        {
            List<Weighted> chosen = ListHelper.GetRandomList(list, count)!;
            Assert.NotSame(list, chosen);
            Assert.Equal(count, chosen.Count);
            Assert.Equal(count, chosen.Distinct().Count());
            Assert.All(chosen, c => Assert.Contains(c, list));
        }
    }

    [Fact]
    public void Random_item_of_nothing_is_the_default()
    {
        Assert.Null(ListHelper.GetRandomItem(new List<string>()));
        Assert.Null(ListHelper.GetRandomItem<string>(null));
        Assert.Equal("only", ListHelper.GetRandomItem(["only"]));
    }

    [Fact]
    public void Shuffles_keep_the_elements()
    {
        Assert.Equal([42], ArrayHelper.Disrupted([42]));

        int[] array = Enumerable.Range(0, 50).ToArray();
        Assert.Same(array, ArrayHelper.Disrupted(array));
        Assert.Equal(Enumerable.Range(0, 50), array.Order());

        List<int> input = Enumerable.Range(0, 50).ToList();
        List<int> shuffled = ListHelper.RandomSortList(input);
        Assert.NotSame(input, shuffled);
        Assert.Equal(Enumerable.Range(0, 50), input);
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
    }

    [Fact]
    public void Missing_arrays_are_caller_errors()
    {
        Assert.Throws<ArgumentNullException>(() => ArrayHelper.OrderBy<int, int>(null!, v => v));
        Assert.Throws<ArgumentNullException>(() => ArrayHelper.Find<int>(null!, _ => true));
        Assert.Throws<ArgumentNullException>(() => ListHelper.Min<int, int>(null!, v => v));
    }

    private static List<Weighted> Candidates() =>
        [new("a", 0), new("b", 3), new("c", 10), new("d", 1), new("e", 100)];
}
