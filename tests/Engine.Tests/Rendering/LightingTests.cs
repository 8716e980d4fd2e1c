namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LightingTests
{
    private readonly EngineRun world = new();

    public static TheoryData<float, float, float, float> Temperatures => new()
    {
        { 6600f, 1f, 1f, 1f },
        { 1000f, 1f, 0.266f, 0f },
        { 40000f, 0.595f, 0.7275f, 1f },
    };

    [Theory]
    [MemberData(nameof(Temperatures))]
    public void A_colour_temperature_tints_the_light_only_while_its_switch_is_on(float kelvin, float red, float green, float blue)
    {
        var light = new SceneObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 2f;
        light.colorTemperature = kelvin;
        var untinted = light.finalColor;
        light.useColorTemperature = true;

        var tinted = light.finalColor;

        Assert.Equal(new Color(2f, 2f, 2f, 2f), untinted);
        Assert.Equal(2f * red, tinted.r, 2);
        Assert.Equal(2f * green, tinted.g, 2);
        Assert.Equal(2f * blue, tinted.b, 2);
    }

    [Fact]
    public void Lightmaps_go_in_and_out_as_whole_arrays()
    {
        var given = new[] { new LightmapData { lightmapColor = Texture2D.grayTexture, shadowMask = Texture2D.whiteTexture } };

        LightmapSettings.lightmaps = given;
        given[0] = new LightmapData();
        var read = LightmapSettings.lightmaps;
        read[0] = new LightmapData();

        Assert.Same(Texture2D.grayTexture, LightmapSettings.lightmaps[0].lightmapColor);
        LightmapSettings.lightmaps = null!;
        Assert.Empty(LightmapSettings.lightmaps);
    }

    [Fact]
    public void A_volumes_profile_is_its_own_copy_with_every_value_and_flag_and_dies_with_it()
    {
        var asset = new VolumeProfile { name = "Blur" };
        var vignette = asset.Add<Vignette>();
        vignette.intensity.Override(0.4f);
        var volume = new SceneObject("post").AddComponent<Volume>();
        volume.sharedProfile = asset;

        var own = volume.profile;
        Assert.True(own.TryGet<Vignette>(out var ownVignette));
        ownVignette.intensity.value = 0.9f;
        EngineObject.DestroyImmediate(volume.sceneObject);

        Assert.Equal(0.4f, vignette.intensity.value);
        Assert.True(ownVignette.intensity.overrideState);
        Assert.False(ownVignette.smoothness.overrideState);
        Assert.False(asset.TryGet<DepthOfField>(out _));
        Assert.Throws<InvalidOperationException>(() => asset.Add<Vignette>());
        Assert.False(own.IsAlive());
        Assert.True(asset.IsAlive());
    }

    [Fact]
    public void Adding_with_overrides_flags_every_value_and_a_copied_volume_shares_the_asset_until_it_asks()
    {
        var asset = new VolumeProfile();
        var focus = asset.Add<DepthOfField>(overrides: true);
        var volume = new SceneObject("post").AddComponent<Volume>();
        volume.sharedProfile = asset;

        var copy = EngineObject.Instantiate(volume.sceneObject).GetComponent<Volume>()!;
        var copyProfile = copy.profile;

        Assert.All(focus.parameters, parameter => Assert.True(parameter.overrideState));
        Assert.Same(asset, volume.sharedProfile);
        Assert.False(volume.HasInstantiatedProfile());
        Assert.NotSame(asset, copyProfile);
    }

    [Fact]
    public void Warming_up_variants_prepares_nothing_and_says_so()
    {
        var shader = new Shader("Test/Lit");
        var collection = new ShaderVariantCollection();

        Assert.True(collection.Add(new ShaderVariantCollection.ShaderVariant(shader, new[] { "A", "B" })));
        Assert.False(collection.Add(new ShaderVariantCollection.ShaderVariant(shader, new[] { "B", "A" })));
        collection.WarmUp();

        Assert.Equal(1, collection.variantCount);
        Assert.False(collection.isWarmedUp);
    }
}
