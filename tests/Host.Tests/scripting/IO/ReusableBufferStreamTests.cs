using Vey.IO;

namespace Host.Tests.scripting.IO;

public class ReusableBufferStreamTests
{
    [Fact]
    public void Appends_grow_the_array_to_the_next_power_of_two_and_keep_the_valid_bytes()
    {
        var stream = new ReusableBufferStream(4);
        stream.Write([1, 2, 3], 0, 3);
        var small = stream.buffer;

        stream.Write([4, 5, 6], 0, 3);

        Assert.Equal(4, small.Length);
        Assert.Equal(8, stream.buffer.Length);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, stream.buffer[..(int)stream.Length]);
        Assert.Equal(6, stream.Position);
    }

    [Fact]
    public void A_refill_that_fits_reuses_the_array_and_one_that_does_not_replaces_it()
    {
        var stream = new ReusableBufferStream(8);
        stream.Write(new byte[8], 0, 8);
        var first = stream.buffer;

        stream.Reset();
        stream.Write(new byte[5], 0, 5);
        Assert.Same(first, stream.buffer);

        stream.Reset();
        stream.Write(new byte[9], 0, 9);
        Assert.NotSame(first, stream.buffer);
        Assert.Equal(16, stream.buffer.Length);
        Assert.Equal(9, stream.Length);
    }

    [Fact]
    public void Empty_and_null_appends_do_nothing()
    {
        var stream = new ReusableBufferStream(4);

        stream.Write((byte[])null!, 0, 3);
        stream.Write([1, 2], 0, 0);
        stream.Write([1, 2], 0, -1);
        stream.Write((Stream)null!);

        Assert.Equal(0, stream.Length);
        Assert.Equal(0, stream.Position);
    }

    [Fact]
    public void A_slice_of_a_stream_is_read_exactly_or_not_at_all()
    {
        var source = new MemoryStream([10, 11, 12, 13, 14]);
        var stream = new ReusableBufferStream(4);

        stream.WriteFast(source, 1, 3);
        Assert.Equal(new byte[] { 11, 12, 13 }, stream.buffer[..3]);

        stream.Reset();
        Assert.Throws<EndOfStreamException>(() => stream.WriteFast(source, 3, 4));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void A_stream_without_a_length_is_read_to_its_end_in_chunks()
    {
        var data = Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray();
        var stream = new ReusableBufferStream(16);

        stream.Write(new ForwardOnlyStream(data));

        Assert.Equal(data, stream.buffer[..(int)stream.Length]);
        Assert.Equal(131072, stream.buffer.Length);
    }

    [Fact]
    public void Read_copies_what_remains_after_the_position()
    {
        var stream = new ReusableBufferStream(8);
        stream.Write([1, 2, 3, 4], 0, 4);
        stream.Position = 1;
        var target = new byte[8];

        Assert.Equal(3, stream.Read(target, 0, 8));
        Assert.Equal(new byte[] { 2, 3, 4 }, target[..3]);
        Assert.Equal(0, stream.Read(target, 0, 8));
        Assert.False(stream.CanSeek);
        Assert.Throws<NotImplementedException>(() => stream.Seek(0, SeekOrigin.Begin));
    }

    /// <summary>A source that can neither seek nor tell its length, and gives at most 1000 bytes a read.</summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private int position;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = Math.Min(Math.Min(count, 1000), data.Length - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
