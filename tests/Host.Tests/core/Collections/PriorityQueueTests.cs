namespace Host.Tests.core.Collections;

public class PriorityQueueTests
{
    private sealed class Counter
    {
        public int Comparisons;
    }

    private sealed record Item(int Key, string Name, Counter? Counter = null) : IComparable<Item>
    {
        public int CompareTo(Item? other)
        {
            if (Counter is not null)
                Counter.Comparisons++;
            return Key.CompareTo(other!.Key);
        }

        public override string ToString() => Name;
    }

    private sealed record Number(int Value) : IComparable<Number>
    {
        public int CompareTo(Number? other) => Value.CompareTo(other!.Value);

        public override string ToString() => Value.ToString();
    }

    [Fact]
    public void Storage_order_and_text_form_after_five_one_three()
    {
        var queue = new PriorityQueue<Number>(4);
        Assert.Equal("count = 0", queue.ToString());

        foreach (int value in new[] { 5, 1, 3 })
            queue.Enqueue(new Number(value));

        Assert.Equal("1 5 3 count = 3", queue.ToString());
        Assert.Equal([1, 5, 3], queue.GetEnumerator().Select(n => n.Value));
    }

    [Fact]
    public void Equal_items_come_out_as_first_third_second()
    {
        var queue = new PriorityQueue<Item>(4);
        foreach (string name in new[] { "A", "B", "C" })
            queue.Enqueue(new Item(1, name));

        Assert.Equal(["A", "C", "B"], Drain(queue));
    }

    [Fact]
    public void Sift_down_takes_the_left_of_two_equal_children()
    {
        var queue = new PriorityQueue<Item>(4);
        queue.Enqueue(new Item(0, "root"));
        queue.Enqueue(new Item(2, "L"));
        queue.Enqueue(new Item(2, "R"));
        queue.Enqueue(new Item(5, "z"));

        queue.Dequeue();

        Assert.Equal(["L", "z", "R"], queue.GetEnumerator().Select(i => i.Name));
    }

    [Fact]
    public void Equal_items_stop_both_sifts()
    {
        var queue = new PriorityQueue<Item>(4);
        queue.Enqueue(new Item(0, "root"));
        queue.Enqueue(new Item(2, "L"));
        queue.Enqueue(new Item(3, "R"));
        queue.Enqueue(new Item(2, "late")); // equal to its parent L: stays below it
        Assert.Equal(["root", "L", "R", "late"], queue.GetEnumerator().Select(i => i.Name));

        queue.Dequeue(); // "late" moves to the root and stops at its equal child L

        Assert.Equal(["late", "L", "R"], queue.GetEnumerator().Select(i => i.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Small_queues_compare_nothing_on_dequeue(int count)
    {
        var counter = new Counter();
        var queue = new PriorityQueue<Item>(4);
        queue.Enqueue(new Item(9, "first", counter));
        Assert.Equal(0, counter.Comparisons);
        if (count == 2)
            queue.Enqueue(new Item(1, "second", counter));
        counter.Comparisons = 0;

        queue.Dequeue();

        Assert.Equal(0, counter.Comparisons);
    }

    [Fact]
    public void Random_operations_keep_the_heap_and_dequeue_in_order()
    {
        var random = new Random(42);
        var queue = new PriorityQueue<Number>(8);
        var mirror = new List<int>();
        Assert.True(queue.IsConsistent());

        for (int step = 0; step < 2000; step++)
        {
            if (mirror.Count > 0 && random.Next(3) == 0)
            {
                int smallest = mirror.Min();
                mirror.Remove(smallest);
                Assert.Equal(smallest, queue.Dequeue().Value);
            }
            else
            {
                int value = random.Next(100);
                mirror.Add(value);
                queue.Enqueue(new Number(value));
            }
            Assert.True(queue.IsConsistent());
            Assert.Equal(mirror.Count, queue.Count());
        }
    }

    [Fact]
    public void Empty_queue_fails_out_of_range_and_stays_usable()
    {
        var queue = new PriorityQueue<Number>(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Peek());
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Dequeue());
        Assert.Equal(0, queue.Count());

        queue.Enqueue(new Number(7));
        Assert.Equal(7, queue.Peek().Value);
    }

    [Fact]
    public void Clear_then_enqueue_works_like_a_fresh_queue()
    {
        var queue = new PriorityQueue<Number>(2);
        foreach (int value in new[] { 4, 2, 8 })
            queue.Enqueue(new Number(value));

        queue.Clear();
        Assert.Equal(0, queue.Count());

        queue.Enqueue(new Number(3));
        queue.Enqueue(new Number(1));
        Assert.Equal("1 3 count = 2", queue.ToString());
    }

    [Fact]
    public void Enumeration_cannot_be_reset_but_can_be_started_again()
    {
        var queue = new PriorityQueue<Number>(2);
        queue.Enqueue(new Number(1));
        IEnumerable<Number> items = queue.GetEnumerator();

        using IEnumerator<Number> walk = items.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => walk.Reset());
        Assert.Single(items);
    }

    private static List<string> Drain(PriorityQueue<Item> queue)
    {
        var names = new List<string>();
        while (queue.Count() > 0)
            names.Add(queue.Dequeue().Name);
        return names;
    }
}
