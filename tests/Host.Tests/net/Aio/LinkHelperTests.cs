using System.Net;
using System.Text;
using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public class LinkHelperTests
{
    [Fact]
    public void The_key_is_hmac_md5_of_the_identity_followed_by_the_nonce()
    {
        // RFC 2202, HMAC-MD5 test case 2, with its data split into identity and nonce.
        var key = LinkHelper.GenerateKeyByPassword(
            Encoding.ASCII.GetBytes("what do ya "), Encoding.ASCII.GetBytes("Jefe"), Encoding.ASCII.GetBytes("want for nothing?"));

        Assert.Equal("750c783e6ab0b503eaa86e310a5db738", Utils.BytesToHexString(key));
    }

    [Fact]
    public void The_key_exchange_returns_a_fresh_client_nonce_each_time()
    {
        var link = new Link(IPAddress.Loopback, 1, 1024, 1024, 1024);
        byte[] Exchange() => LinkHelper.GenKeyExchangeNonceAndSetInOutSecurity(link, [1], [2], [3]);

        var first = Exchange();

        Assert.Equal(16, first.Length);
        Assert.NotEqual(first, Exchange());
    }

    [Fact]
    public void The_clock_counts_milliseconds_since_1970_utc()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var now = LinkHelper.CurrentTimeMillis();

        Assert.InRange(now, before, before + 60_000);
    }

    [Fact]
    public void The_local_addresses_include_loopback_and_the_filters_split_them()
    {
        var all = LinkHelper.GetLocalHostIPAddresses(false);
        var split = LinkHelper.GetCarrierDataHostIPAddresses(false).Concat(LinkHelper.GetLocalAreaHostIPAddresses(false)).ToList();

        Assert.Contains(IPAddress.Loopback, all);
        Assert.Equal(all.Count, split.Count);
        Assert.All(all, address => Assert.Contains(address, split));
    }

    [Fact]
    public void The_queue_hands_items_over_in_order_and_takes_them_from_many_threads()
    {
        var queue = new global::Aio.ConcurrentQueue<int>();
        queue.Enqueue(1);
        queue.Enqueue(2);
        Assert.True(queue.TryDequeue(out var first));
        Assert.Equal(1, first);

        queue.Clear();
        Parallel.For(0, 100, queue.Enqueue);

        Assert.Equal(100, queue.Count);
        Assert.False(new global::Aio.ConcurrentQueue<string>().TryDequeue(out var none));
        Assert.Null(none);
    }
}
