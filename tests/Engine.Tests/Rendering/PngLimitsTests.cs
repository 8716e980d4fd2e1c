using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>An image is judged by the size its header declares, before a byte of it is decoded.</summary>
[Collection(EngineCollection.Name)]
public class PngLimitsTests
{
    private const long MiB = 1024 * 1024;

    [Theory]
    [InlineData(16384u, 16384u, "has more than 67108864 pixels")]
    [InlineData(8192u, 8193u, "has more than 67108864 pixels")]
    [InlineData(16385u, 1u, "is wider or higher than 16384 pixels")]
    [InlineData(1u, 16385u, "is wider or higher than 16384 pixels")]
    [InlineData(0x80000000u, 0x80000000u, "is wider or higher than 16384 pixels")]
    [InlineData(0u, 1u, "declares 0x1 pixels")]
    public void An_image_too_large_for_the_limits_is_refused_without_decoding(uint width, uint height, string reason)
    {
        var png = TestImages.ZeroGrayPng(width, height);
        var texture = new Texture2D(3, 1);
        using var log = new LogCapture();
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var loaded = texture.LoadImage(png);

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.False(loaded);
        Assert.Equal((3, 1), (texture.width, texture.height));
        Assert.True(allocated < MiB, $"allocated {allocated} bytes");
        Engine.Debug.DispatchPending();
        Assert.Contains(log.Lines, line => line.Type == LogType.Warning && line.Condition.StartsWith("image not decoded: ") && line.Condition.EndsWith(reason));
    }

    [Theory]
    [InlineData(16384u, 1u)]
    [InlineData(1u, 16384u)]
    public void An_image_at_the_limits_decodes(uint width, uint height)
    {
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(TestImages.ZeroGrayPng(width, height)));

        Assert.Equal(((int)width, (int)height), (texture.width, texture.height));
        Assert.All(texture.GetPixels32(), pixel => Assert.Equal(new Color32(0, 0, 0, 255), pixel));
    }
}
