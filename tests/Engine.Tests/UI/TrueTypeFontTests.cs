using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class TrueTypeFontTests
{
    private static readonly string DefaultFontFile = Path.Combine(RepositoryFolder.Root, "content", "Resources", "Fonts", "default.ttf");

    [Theory]
    [InlineData('中')]
    [InlineData('文')]
    public void The_built_in_font_rasterises_chinese_glyphs_without_a_window(char c)
    {
        var rasterizer = new TrueTypeRasterizer(File.ReadAllBytes(DefaultFontFile));

        var glyph = rasterizer.Rasterize(c, 32);

        Assert.True(glyph.found);
        Assert.InRange(glyph.advance, 10, 40);
        Assert.Equal(glyph.width * glyph.height, glyph.coverage.Length);
        Assert.Contains(glyph.coverage, value => value > 200);
        Assert.InRange(glyph.top, 10, rasterizer.Ascent(32) + 2);
    }

    [Fact]
    public void Characters_outside_the_font_are_reported_missing_and_taken_from_a_fallback_face()
    {
        var trueType = new TrueTypeRasterizer(File.ReadAllBytes(DefaultFontFile));
        var chain = new FallbackRasterizer(trueType, new FixedAdvanceRasterizer());

        Assert.False(trueType.Rasterize('A', 20).found);
        var borrowed = chain.Rasterize('A', 20);

        Assert.Equal((true, 10, trueType.Ascent(20)), (borrowed.found, borrowed.advance, borrowed.top));
    }

    [Fact]
    public void Bytes_that_are_no_truetype_font_are_refused_and_such_a_font_logs_it_once_drawn()
    {
        Assert.Throws<ArgumentException>(() => new TrueTypeRasterizer(new byte[64]));
        var font = new Font("broken", new byte[] { 1, 2, 3 });
        using var log = new LogCapture();

        font.PrepareCharacters("a", 20);

        Assert.Contains(log.Conditions, line => line.Contains("Font 'broken' could not be read"));
        Assert.Equal(new byte[] { 1, 2, 3 }, font.GetBytes());
    }
}
