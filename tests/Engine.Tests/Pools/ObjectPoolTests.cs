namespace Engine.Tests.Pools;

public class ObjectPoolTests
{
    private sealed class Item
    {
        public int gets;
        public int releases;
        public bool destroyed;
    }

    [Fact]
    public void A_released_item_is_handed_handedOutagain_with_its_actions_run_and_counted()
    {
        var created = 0;
        var pool = new ObjectPool<Item>(() => { created++; return new Item(); }, item => item.gets++, item => item.releases++, item => item.destroyed = true);

        var first = pool.Get();
        var second = pool.Get();
        pool.Release(first);

        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(first, pool.Get());
        Assert.Equal(2, created);
        Assert.Equal((2, 1), (first.gets, first.releases));
        Assert.Equal((1, 0), (second.gets, second.releases));
    }

    [Fact]
    public void Releasing_an_item_already_in_the_pool_throws_and_keeps_it_once()
    {
        var pool = new ObjectPool<Item>(() => new Item());
        var item = pool.Get();
        pool.Release(item);

        Assert.Throws<InvalidOperationException>(() => pool.Release(item));

        Assert.Equal(1, pool.countInactive);
        Assert.Same(item, pool.Get());
        Assert.NotSame(item, pool.Get());
    }

    [Fact]
    public void WithhandedOutthe_check_a_second_release_is_accepted()
    {
        var pool = new ObjectPool<Item>(() => new Item(), collectionCheck: false);
        var item = pool.Get();
        pool.Release(item);

        pool.Release(item);

        Assert.Equal(2, pool.countInactive);
    }

    [Fact]
    public void Releases_beyond_the_largest_size_destroy_the_item()
    {
        var pool = new ObjectPool<Item>(() => new Item(), actionOnDestroy: item => item.destroyed = true, maxSize: 2);
        Item[] items = [pool.Get(), pool.Get(), pool.Get()];

        foreach (var item in items)
            pool.Release(item);

        Assert.Equal(new[] { false, false, true }, items.Select(item => item.destroyed));
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countInactive, pool.countActive));
    }

    [Fact]
    public void Clear_destroys_the_kept_items_and_still_counts_those_handed_out()
    {
        var pool = new ObjectPool<Item>(() => new Item(), actionOnDestroy: item => item.destroyed = true);
        var kept = pool.Get();
        var handedOut = pool.Get();
        pool.Release(kept);

        pool.Clear();

        Assert.True(kept.destroyed);
        Assert.False(handedOut.destroyed);
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
        pool.Release(handedOut);
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.countInactive));
    }

    [Fact]
    public void Clear_without_a_destroy_action_empties_the_pool()
    {
        var pool = new ObjectPool<Item>(() => new Item());
        var kept = pool.Get();
        pool.Release(kept);

        pool.Clear();

        Assert.Equal((0, 0, 0), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.NotSame(kept, pool.Get());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_largest_size_below_one_is_refused(int maxSize) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ObjectPool<Item>(() => new Item(), maxSize: maxSize));
}
