namespace Host.Tests.core.Collections;

public class ListPoolTests
{
    [Fact]
    public void An_empty_pool_makes_new_lists()
    {
        var pool = new ListPool<int>();
        List<int> first = pool.FromPool();
        List<int> second = pool.FromPool();

        Assert.Empty(first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Returned_lists_come_back_empty_last_in_first_out()
    {
        var pool = new ListPool<int>();
        List<int> older = [1, 2];
        List<int> newer = [3];
        pool.ToPool(older);
        pool.ToPool(newer);

        Assert.Same(newer, pool.FromPool());
        Assert.Same(older, pool.FromPool());
        Assert.Empty(older);
        Assert.Empty(newer);
    }

    [Fact]
    public void Clear_drops_the_idle_lists()
    {
        var pool = new ListPool<int>();
        List<int> list = pool.FromPool();
        pool.ToPool(list);

        pool.Clear();

        Assert.NotSame(list, pool.FromPool());
    }

    [Fact]
    public void A_disposed_pool_refuses_further_use()
    {
        var pool = new ListPool<int>();
        pool.ToPool([1]);
        pool.Dispose();
        pool.Dispose();

        Assert.Throws<ObjectDisposedException>(() => pool.FromPool());
        List<int> kept = [5];
        Assert.Throws<ObjectDisposedException>(() => pool.ToPool(kept));
        Assert.Equal([5], kept);
    }
}
