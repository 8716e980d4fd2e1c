namespace Host.Tests.core.Utils;

public class ScramblerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(10_000)]
    public void Unscrambling_restores_the_scrambled_bytes(int length)
    {
        byte[] original = RandomBytes(length + 8, seed: length);
        byte[] data = (byte[])original.Clone();

        CommonHelper.E2(data, length);
        if (length > 0)
            Assert.NotEqual(original.AsSpan(0, length).ToArray(), data.AsSpan(0, length).ToArray());
        Assert.Equal(original.AsSpan(length).ToArray(), data.AsSpan(length).ToArray());

        CommonHelper.D2(data, length);
        Assert.Equal(original, data);
    }

    [Fact]
    public void The_table_repeats_every_128_bytes()
    {
        var zeros = new byte[300];
        CommonHelper.E2(zeros);

        Assert.Equal(zeros.AsSpan(0, 128).ToArray(), zeros.AsSpan(128, 128).ToArray());
        Assert.Equal(zeros.AsSpan(0, 44).ToArray(), zeros.AsSpan(256, 44).ToArray());
    }

    [Fact]
    public void A_prefix_unscrambles_like_the_same_bytes_of_the_whole_array()
    {
        byte[] whole = RandomBytes(500, seed: 7);
        byte[] prefix = (byte[])whole.Clone();

        CommonHelper.D2(whole);
        CommonHelper.D2(prefix, 200);

        Assert.Equal(whole.AsSpan(0, 200).ToArray(), prefix.AsSpan(0, 200).ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_length_of_zero_or_less_changes_nothing(int length)
    {
        byte[] data = RandomBytes(32, seed: 1);
        byte[] before = (byte[])data.Clone();
        CommonHelper.D2(data, length);
        Assert.Equal(before, data);
    }

    [Fact]
    public void A_length_beyond_the_array_fails_before_changing_anything()
    {
        byte[] data = RandomBytes(32, seed: 2);
        byte[] before = (byte[])data.Clone();
        Assert.Throws<ArgumentOutOfRangeException>(() => CommonHelper.D2(data, 33));
        Assert.Equal(before, data);
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
