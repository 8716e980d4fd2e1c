namespace Engine.Tests.Rendering;

public sealed class PngCodecTests
{
    [Fact]
    public void A_written_png_reads_back_with_the_same_pixels_and_rows()
    {
        Assert.True(PngCodec.TryDecode(TestImages.TwoByTwoPng, out var width, out var height, out var rgba));

        var written = PngCodec.Encode(width, height, rgba);

        Assert.NotNull(written);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, written[..4]);
        Assert.True(PngCodec.TryDecode(written, out var readWidth, out var readHeight, out var read));
        Assert.Equal((2, 2), (readWidth, readHeight));
        Assert.Equal(rgba, read);
        // The bottom row comes first: blue, then half-transparent white.
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 255, 255, 128 }, read[..8]);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(1, 1, 8)]
    public void Pixels_that_do_not_fill_the_size_are_refused(int width, int height, int length)
    {
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(width, height, new byte[length]));
    }
}
