namespace Host.Tests.net.GameLink;

[Collection("link-pools")]
public class StreamBufferPoolTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(2048, 2048)]
    [InlineData(2049, 2049)]
    public void GetBuffer_rounds_small_sizes_to_powers_of_two(int requested, int expected)
    {
        Assert.Equal(expected, StreamBufferPool.GetBuffer(requested).Length);
    }

    [Fact]
    public void Sizes_of_zero_are_refused()
    {
        Assert.Equal("expectedSize must > 0!", Assert.Throws<ArgumentException>(() => StreamBufferPool.GetBuffer(0)).Message);
        Assert.Equal("expectedSize must > 0!", Assert.Throws<ArgumentException>(() => StreamBufferPool.GetStream(0, true, true)).Message);
    }

    [Fact]
    public void A_recycled_array_comes_back_zeroed()
    {
        var buffer = StreamBufferPool.GetBuffer(300);
        buffer.AsSpan().Fill(0xAB);
        StreamBufferPool.RecycleBuffer(buffer);

        var again = StreamBufferPool.GetBuffer(300);

        Assert.Same(buffer, again);
        Assert.All(again, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Arrays_above_the_limit_are_never_pooled()
    {
        var large = StreamBufferPool.GetBuffer(2049);
        StreamBufferPool.RecycleBuffer(large);
        Assert.NotSame(large, StreamBufferPool.GetBuffer(2049));
    }

    [Fact]
    public void Stream_buffers_check_their_access_flags()
    {
        var receive = new StreamBuffer(16, canWrite: false, canRead: true);
        Assert.NotNull(receive.memStream);
        Assert.Throws<InvalidOperationException>(() => receive.binaryWriter);

        var neither = new StreamBuffer(16, false, false);
        Assert.Equal("The stream buffer can not read and can not write!",
            Assert.Throws<InvalidOperationException>(() => neither.memStream).Message);
    }

    [Fact]
    public void A_recycled_stream_is_reused_cleared_and_rewound()
    {
        var stream = StreamBufferPool.GetStream(777, true, true);
        stream.binaryWriter.Write(12345);
        StreamBufferPool.RecycleStream(stream);

        var again = StreamBufferPool.GetStream(777, false, true);

        Assert.Same(stream, again);
        Assert.Equal(0, again.Position());
        Assert.Equal(0, again.binaryReader.ReadInt32());
        Assert.False(again.canWrite);
    }
}

[Collection("link-pools")]
public class NetMessagePoolTests
{
    [Fact]
    public void Alloc_without_length_has_no_body()
    {
        var message = NetMessagePool.Alloc(7, 8, 0);
        Assert.Null(message.msgBody);
        Assert.Equal((7, 8), (message.msgId, message.msgSequence));
    }

    [Fact]
    public void A_full_pool_drops_the_message_but_keeps_its_body()
    {
        var messages = Enumerable.Range(0, NetMessagePool.MAX_MESSAGE_COUNT + 1)
            .Select(i => NetMessagePool.Alloc(i, 0, 1000)).ToList();
        foreach (var m in messages.Take(NetMessagePool.MAX_MESSAGE_COUNT))
            NetMessagePool.Free(m);
        var last = messages[^1];
        var body = last.msgBody;

        NetMessagePool.Free(last);

        Assert.Null(last.msgBody);
        Assert.True(NetMessagePool.remainMessageCount <= NetMessagePool.MAX_MESSAGE_COUNT);
        var reused = Enumerable.Range(0, NetMessagePool.MAX_MESSAGE_COUNT + 1).Select(_ => StreamBufferPool.GetBuffer(1000));
        Assert.Contains(reused, b => ReferenceEquals(b, body));
    }
}

public class MessageQueueTests
{
    [Fact]
    public void SwapRef_hands_over_what_was_queued_before_it()
    {
        var queue = new MessageQueue<string>(4);
        queue.Enqueue("a");
        queue.Enqueue("b");
        queue.SwapRef();
        queue.Enqueue("c");

        Assert.True(queue.TryDequeue(out var first));
        Assert.True(queue.TryDequeue(out var second));
        Assert.False(queue.TryDequeue(out _));
        Assert.Equal(("a", "b"), (first, second));
        Assert.False(queue.Empty());
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Swap_appends_in_order_behind_what_the_consumer_holds()
    {
        var queue = new MessageQueue<string>(4);
        queue.Enqueue("a");
        queue.Swap();
        queue.Enqueue("b");
        queue.Swap();

        Assert.Equal(2, queue.Count);
        Assert.Equal("a", queue.Dequeue());
        Assert.Equal("b", queue.Dequeue());
        Assert.Null(queue.Dequeue());
    }

    [Fact]
    public void Dispose_empties_both_sides_and_the_queue_stays_usable()
    {
        var queue = new MessageQueue<string>(4);
        queue.Enqueue("a");
        queue.SwapRef();
        queue.Enqueue("b");
        queue.Dispose();
        Assert.True(queue.Empty());

        queue.Enqueue("c");
        queue.Dispose();
        Assert.True(queue.Empty());
        queue.Enqueue("d");
        Assert.False(queue.Empty());
    }
}

public class MessageSemaphoreTests
{
    [Fact]
    public async Task Each_produced_unit_releases_one_wait()
    {
        var semaphore = new MessageSemaphore();
        semaphore.ProduceResrouce();
        semaphore.ProduceResrouce();

        await Task.Run(() => semaphore.WaitResource()).WaitAsync(TimeSpan.FromSeconds(5));
        await Task.Run(() => semaphore.WaitResource()).WaitAsync(TimeSpan.FromSeconds(5));
        var third = Task.Run(() => semaphore.WaitResource());
        Assert.NotSame(third, await Task.WhenAny(third, Task.Delay(50)));
        semaphore.ProduceResrouce();
        await third.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_unit_from_another_thread_wakes_the_waiter()
    {
        var semaphore = new MessageSemaphore();
        var waiter = Task.Run(() => semaphore.WaitResource());
        semaphore.ProduceResrouce();
        await waiter.WaitAsync(TimeSpan.FromSeconds(10));
    }
}

public class NextPowerOfTwoTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-5, 1)]
    [InlineData(5, 8)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 2048)]
    [InlineData(1073741825, int.MinValue)]
    public void Rounds_up_in_32_bit_arithmetic(int value, int expected)
    {
        Assert.Equal(expected, CommonHelper.GetNextPowerOfTwo(value));
    }
}
