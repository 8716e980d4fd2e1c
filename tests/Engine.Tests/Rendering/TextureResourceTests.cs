using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TextureResourceTests
{
    [Fact]
    public void A_mip_chain_runs_down_to_one_texel_and_a_texture_made_unreadable_refuses_pixel_access()
    {
        var texture = new Texture2D(256, 64, TextureFormat.RGBA32, mipChain: true);
        var version = texture.version;

        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);

        Assert.Equal(9, texture.mipmapCount);
        Assert.Equal(1, new Texture2D(256, 64).mipmapCount);
        Assert.False(texture.mipmapsRequested);
        Assert.True(texture.version > version);
        Assert.False(texture.isReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
        Assert.Throws<InvalidOperationException>(() => texture.SetPixel(0, 0, Color.red));
    }

    public static TheoryData<Func<Texture2D>, Color32> BuiltIns => new()
    {
        { () => Texture2D.whiteTexture, new Color32(255, 255, 255, 255) },
        { () => Texture2D.blackTexture, new Color32(0, 0, 0, 255) },
        { () => Texture2D.grayTexture, new Color32(128, 128, 128, 255) },
        { () => Texture2D.normalTexture, new Color32(128, 128, 255, 255) },
    };

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Built_in_textures_are_shared_and_made_again_once_destroyed(Func<Texture2D> builtIn, Color32 expected)
    {
        var first = builtIn();
        var again = builtIn();
        EngineObject.DestroyImmediate(first);

        Assert.Same(first, again);
        Assert.All(builtIn().GetPixels32(), pixel => Assert.Equal(expected, pixel));
        Assert.NotSame(first, builtIn());
    }

    [Fact]
    public void Wrap_mode_sets_both_directions_and_each_can_differ()
    {
        var texture = new Texture2D(2, 2) { wrapMode = TextureWrapMode.Clamp };
        texture.wrapModeV = TextureWrapMode.Mirror;

        Assert.Equal((TextureWrapMode.Clamp, TextureWrapMode.Mirror), (texture.wrapModeU, texture.wrapModeV));
        Assert.Equal(FilterMode.Bilinear, texture.filterMode);
    }

    [Fact]
    public void Cubemap_faces_keep_their_own_pixels()
    {
        var sky = new Cubemap(4);
        var up = Enumerable.Repeat(Color.blue, 16).ToArray();

        sky.SetPixels(up, CubemapFace.PositiveY);
        sky.SetPixel(CubemapFace.NegativeZ, 3, 2, Color.red);

        Assert.Equal(up, sky.GetPixels(CubemapFace.PositiveY));
        Assert.Equal(Color.red, sky.GetPixel(CubemapFace.NegativeZ, 3, 2));
        Assert.Equal(Color.clear, sky.GetPixel(CubemapFace.PositiveX, 0, 0));
        Assert.Throws<ArgumentException>(() => sky.SetPixels(new Color[15], CubemapFace.NegativeX));
    }

    [Fact]
    public void Render_textures_are_created_released_and_gone_once_destroyed()
    {
        var target = new RenderTexture(new RenderTextureDescriptor(480, 270, RenderTextureFormat.RGB111110Float, 16) { useMipMap = true });

        var createdBefore = target.IsCreated();
        Assert.True(target.Create());
        var createdAfter = target.IsCreated();
        target.Release();
        var afterRelease = target.IsCreated();
        EngineObject.DestroyImmediate(target);

        Assert.Equal((false, true, false), (createdBefore, createdAfter, afterRelease));
        Assert.False(target.Create());
        Assert.Equal(9, target.mipmapCount);
        Assert.Equal(16, target.depth);
    }

    [Fact]
    public void An_atlas_finds_its_sprites_by_name_and_sprites_keep_their_border_and_texture_rect()
    {
        var texture = new Texture2D(64, 64);
        var button = Sprite.Create(texture, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
        button.name = "button";
        var icon = Sprite.Create(texture, new Rect(32, 32, 16, 16), Vector2.Zero);
        icon.name = "icon";
        var atlas = new SpriteAtlas(new[] { button, icon });

        var all = new Sprite[4];

        Assert.Same(icon, atlas.GetSprite("icon"));
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Equal(2, atlas.GetSprites(all));
        Assert.Equal(2, atlas.spriteCount);
        Assert.Equal(new Vector4(4, 4, 4, 4), button.border);
        Assert.Equal(new Rect(32, 32, 16, 16), icon.textureRect);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 8, 8), Vector2.Zero, 100f, new Vector4(5, 0, 5, 0)));
    }
}
