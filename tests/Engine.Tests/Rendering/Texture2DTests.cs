namespace Engine.Tests.Rendering;

public class Texture2DTests
{
    [Fact]
    public void LoadImage_decodes_a_png_with_the_bottom_row_first()
    {
        var texture = new Texture2D(1, 1, TextureFormat.R8);
        var before = texture.version;

        Assert.True(texture.LoadImage(TestImages.TwoByTwoPng));

        Assert.Equal((2, 2, TextureFormat.RGBA32), (texture.width, texture.height, texture.format));
        Assert.Equal(
            new[] { new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128), new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255) },
            texture.GetPixels32());
        Assert.True(texture.version > before);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    public void LoadImage_refuses_bytes_that_are_no_image_and_keeps_the_texture(byte[] bytes)
    {
        var texture = new Texture2D(3, 1);

        Assert.False(texture.LoadImage(bytes));

        Assert.Equal((3, 1), (texture.width, texture.height));
    }

    [Fact]
    public void A_truncated_png_is_refused()
    {
        Assert.False(new Texture2D(1, 1).LoadImage(TestImages.TwoByTwoPng[..40]));
    }

    [Fact]
    public void R8_keeps_red_only_and_takes_raw_updates()
    {
        var texture = new Texture2D(2, 1, TextureFormat.R8);

        texture.SetPixels32(new[] { new Color32(10, 20, 30, 40), new Color32(200, 0, 0, 0) });
        Assert.Equal(new byte[] { 10, 200 }, texture.GetRawTextureData());
        texture.LoadRawTextureData(new byte[] { 7, 9 });

        Assert.Equal(new Color32(9, 0, 0, 255), texture.GetPixel32(1, 0));
        Assert.Throws<ArgumentException>(() => texture.LoadRawTextureData(new byte[3]));
    }

    [Fact]
    public void Float_colours_are_stored_as_bytes()
    {
        var texture = new Texture2D(2, 1);

        texture.SetPixels(new[] { new Color(1f, 0.5f, 0f, 1f), new Color(2f, -1f, 0.2f, 0f) });

        Assert.Equal(new[] { new Color32(255, 128, 0, 255), new Color32(255, 0, 51, 0) }, texture.GetPixels32());
        Assert.Equal(1f, texture.GetPixel(0, 0).r);
    }

    [Fact]
    public void Apply_marks_the_pixels_for_upload()
    {
        var texture = new Texture2D(1, 1);
        var before = texture.version;

        texture.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        Assert.Equal(before, texture.version);
        texture.Apply();

        Assert.Equal(before + 1, texture.version);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel32(1, 0));
    }

    [Fact]
    public void A_copy_has_its_own_pixels()
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel32(0, 0, new Color32(1, 1, 1, 1));

        var copy = EngineObject.Instantiate(texture);
        copy.SetPixel32(0, 0, new Color32(9, 9, 9, 9));

        Assert.Equal(new Color32(1, 1, 1, 1), texture.GetPixel32(0, 0));
        Assert.Equal(new Color32(9, 9, 9, 9), copy.GetPixel32(0, 0));
    }
}
