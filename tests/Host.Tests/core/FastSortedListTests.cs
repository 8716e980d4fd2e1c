namespace Host.Tests.core;

public class FastSortedListTests
{
    private sealed record Item(string Name);

    [Fact]
    public void Equal_items_land_behind_the_probed_equal_item()
    {
        var list = new FastSortedList<Item>((_, _) => 0);
        foreach (var name in new[] { "A", "B", "C", "D", "E", "F" })
            list.Add(new Item(name));

        Assert.Equal(["A", "B", "D", "F", "E", "C"], list.Select(item => item.Name));
    }

    [Fact]
    public void Descending_adds_sort_and_grow_the_array_from_the_front()
    {
        var list = new FastSortedList<int>();
        foreach (var value in new[] { 5, 4, 3, 2, 1 })
            list.Add(value);

        Assert.Equal([1, 2, 3, 4, 5], list);
        Assert.Equal((8, 0), (list.Capacity, list.m_Offset));
        Assert.Equal((1, 5), (list.PeekMin(), list.PeekMax()));
    }

    [Fact]
    public void A_new_smallest_item_reuses_the_slot_freed_by_pop_min_without_moving_the_others()
    {
        var list = new FastSortedList<int>();
        foreach (var value in new[] { 10, 20, 30 })
            list.Add(value);

        Assert.Equal(10, list.PopMin());
        Assert.Equal((20, 1), (list[0], list.m_Offset));

        list.Add(5);

        Assert.Equal([5, 20, 30], list);
        Assert.Equal(0, list.m_Offset);
        Assert.Equal([5, 20, 30, 0], list.m_InnerArray);
    }

    [Fact]
    public void Insertion_in_a_full_array_with_room_in_front_moves_the_front_items()
    {
        var list = new FastSortedList<int>();
        foreach (var value in new[] { 1, 2, 3, 4 })
            list.Add(value);
        list.PopMin();

        list.Add(5);

        Assert.Equal([2, 3, 4, 5], list);
        Assert.Equal((4, 0), (list.Capacity, list.m_Offset));
        Assert.Equal(5, list.PopMax());
        Assert.Equal([2, 3, 4], list);
    }

    [Fact]
    public void Popping_an_empty_list_throws_and_leaves_it_usable()
    {
        var list = new FastSortedList<int>();
        list.Add(1);
        list.PopMin();

        Assert.Throws<InvalidOperationException>(() => list.PopMin());
        Assert.Throws<InvalidOperationException>(() => list.PopMax());

        list.Add(7);
        list.Add(3);
        Assert.Equal((2, 0), (list.Count, list.m_Offset));
        Assert.Equal([3, 7], list);
    }

    [Theory]
    [InlineData(true, "x")]
    [InlineData(false, null)]
    public void Clear_empties_the_slots_unless_fast(bool fast, string? leftInSlot)
    {
        var list = new FastSortedList<string>();
        list.Add("x");

        list.Clear(fast);

        Assert.Equal((0, 0), (list.Count, list.m_Offset));
        Assert.Equal(leftInSlot, list.m_InnerArray[0]);
    }

    [Fact]
    public void Enumeration_cannot_be_reset()
    {
        using var enumerator = new FastSortedList<int>().GetEnumerator();

        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }
}
