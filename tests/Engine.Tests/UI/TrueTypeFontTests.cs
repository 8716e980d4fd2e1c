using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class TrueTypeFontTests : IDisposable
{
    private static readonly string FontFolder = Path.Combine(RepositoryFolder.Root, "content", "Resources", "Fonts");
    private static readonly string DefaultFontFile = Path.Combine(FontFolder, "default.ttf");
    private static readonly string FallbackFontFile = Path.Combine(FontFolder, "fallback.ttf");

    private readonly EngineRun world = new();

    public void Dispose()
    {
        Engine.Resources.folder = null;
        Font.defaultFont = null!;
    }

    /// <summary>The CJK font cut short, or with bytes inserted into or taken out of its outlines, as damaged downloads leave it.</summary>
    public static TheoryData<string> Damages => new() { "cut to 400,000 bytes", "8 bytes inserted", "8 bytes deleted" };

    private static byte[] Damaged(string damage)
    {
        var bytes = File.ReadAllBytes(FallbackFontFile).ToList();
        switch (damage)
        {
            case "cut to 400,000 bytes":
                bytes.RemoveRange(400_000, bytes.Count - 400_000);
                break;
            case "8 bytes inserted":
                bytes.InsertRange(bytes.Count / 3, new byte[8]);
                break;
            default:
                bytes.RemoveRange(bytes.Count / 3, 8);
                break;
        }
        return [.. bytes];
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_one_error_and_its_fallback_draws(string damage)
    {
        var healthy = new Font("healthy", File.ReadAllBytes(FallbackFontFile));
        var damaged = new Font("damaged", Damaged(damage));
        damaged.fallbackFonts.Add(healthy);
        using var log = new LogCapture();

        damaged.PrepareCharacters("港口港", 24);
        damaged.PrepareCharacters("口", 32);

        Assert.True(damaged.GetGlyph('港', 24, FontStyle.Normal, out var harbour));
        Assert.Equal(new TrueTypeRasterizer(File.ReadAllBytes(FallbackFontFile)).Rasterize('港', 24).advance, harbour.advance);
        Assert.Single(log.Conditions, line => line.Contains("Font 'damaged'") && line.Contains("refused"));
    }

    [Theory]
    [InlineData("default.ttf", 'A')]
    [InlineData("default.ttf", 'ж')]
    [InlineData("default.ttf", 'ش')]
    [InlineData("default.ttf", 'א')]
    [InlineData("default.ttf", 'Ω')]
    [InlineData("fallback.ttf", '中')]
    [InlineData("fallback.ttf", '港')]
    public void The_shipped_fonts_rasterise_their_scripts_without_a_window(string file, char c)
    {
        var rasterizer = new TrueTypeRasterizer(File.ReadAllBytes(Path.Combine(FontFolder, file)));

        var glyph = rasterizer.Rasterize(c, 32);

        Assert.True(glyph.found);
        Assert.InRange(glyph.advance, 8, 40);
        Assert.Equal(glyph.width * glyph.height, glyph.coverage.Length);
        Assert.Contains(glyph.coverage, value => value > 200);
        Assert.InRange(glyph.top, 10, rasterizer.Ascent(32) + 2);
    }

    [Fact]
    public void The_built_in_cjk_fallback_is_read_only_when_a_text_needs_one_of_its_characters()
    {
        Engine.Resources.folder = Path.Combine(RepositoryFolder.Root, "content", "Resources");
        Font.defaultFont = null!;
        var font = Font.defaultFont;
        var fallback = Assert.Single(font.fallbackFonts);

        font.PrepareCharacters("Harbour", 24);
        var readForLatin = fallback.fileRead;
        font.PrepareCharacters("港口", 24);

        Assert.False(readForLatin);
        Assert.True(fallback.fileRead);
        Assert.True(font.GetGlyph('港', 24, FontStyle.Normal, out var harbour));
        Assert.Equal(new TrueTypeRasterizer(File.ReadAllBytes(FallbackFontFile)).Rasterize('港', 24).advance, harbour.advance);
        Assert.Equal(File.ReadAllBytes(DefaultFontFile), font.GetBytes());
    }

    [Fact]
    public void Each_glyph_comes_from_the_first_font_that_has_it_and_one_none_has_is_a_box_logged_once()
    {
        var latin = new Font("latin", File.ReadAllBytes(DefaultFontFile));
        latin.fallbackFonts.Add(new Font("cjk", File.ReadAllBytes(FallbackFontFile)));
        Font.defaultFont = latin;
        var own = new TrueTypeRasterizer(File.ReadAllBytes(DefaultFontFile));
        var cjk = new TrueTypeRasterizer(File.ReadAllBytes(FallbackFontFile));
        using var log = new LogCapture();

        latin.PrepareCharacters("A港\uE000\uE000", 20);
        latin.PrepareCharacters("\uE000", 24);

        Assert.True(latin.GetGlyph('A', 20, FontStyle.Normal, out var a));
        Assert.True(latin.GetGlyph('港', 20, FontStyle.Normal, out var harbour));
        Assert.True(latin.GetGlyph('\uE000', 20, FontStyle.Normal, out var box));
        Assert.Equal(own.Rasterize('A', 20).advance, a.advance);
        Assert.Equal(cjk.Rasterize('港', 20).advance, harbour.advance);
        Assert.Equal(own.Replacement(20).advance, box.advance);
        Assert.True(box.maxX > box.minX && box.maxY > box.minY, "the replacement box has no pixels");
        Assert.Single(log.Conditions, line => line.Contains("U+E000"));
    }

    [Fact]
    public void Bytes_that_are_no_truetype_font_are_refused_once_and_the_fallback_draws_for_it()
    {
        Assert.Throws<ArgumentException>(() => new TrueTypeRasterizer(new byte[64]));
        Font.defaultFont = new Font(new FixedAdvanceRasterizer(), "boxes");
        var font = new Font("broken", new byte[] { 1, 2, 3 });
        using var log = new LogCapture();

        font.PrepareCharacters("ab", 20);
        font.PrepareCharacters("c", 20);

        Assert.Single(log.Conditions, line => line.Contains("Font 'broken'") && line.Contains("refused"));
        Assert.True(font.GetGlyph('a', 20, FontStyle.Normal, out var glyph));
        Assert.Equal(FixedAdvanceRasterizer.AdvanceFor(20), glyph.advance);
        Assert.Equal(new byte[] { 1, 2, 3 }, font.GetBytes());
    }
}
