using System.Numerics;
using Engine;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>Environment presets applied at once, blended, and eased in and out.</summary>
[Collection(EngineCollection.Name)]
public sealed class RunTimeEnvironmentTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly SceneObject root;
    private readonly RunTimeEnvironment environment;

    public RunTimeEnvironmentTests()
    {
        root = new SceneObject("environment");
        root.SetActive(false);
        environment = root.AddComponent<RunTimeEnvironment>();
        environment.m_Sun = new SceneObject("sun").AddComponent<Light>();
        environment.m_Datas = [Preset(1f, Color.white, 6500), Preset(2f, Color.red, 5000)];
    }

    public void Dispose()
    {
        RenderSettings.skybox = null;
        Application.Reset();
    }

    private static RunTimeEnvironmentData Preset(float intensity, Color color, int temperature) => new()
    {
        SunIntensity = intensity,
        LightColor = color,
        Temperature = temperature,
        Times = 0.5f,
        TerrainColor = color,
        FogEndPosDistance = 600f * intensity,
        m_GlobleLight = color * 0.5f,
    };

    private static Gradient Ramp(params Color[] colors)
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            colors.Select((color, i) => new GradientColorKey(new Color(color.r, color.g, color.b, 1f), colors.Length == 1 ? 0f : i / (colors.Length - 1f))).ToArray(),
            colors.Select((color, i) => new GradientAlphaKey(color.a, colors.Length == 1 ? 0f : i / (colors.Length - 1f))).ToArray());
        return gradient;
    }

    [Fact]
    public void Waking_applies_preset_zero_to_every_target_that_is_set()
    {
        var fog = new SceneObject("fog").AddComponent<MeshRenderer>();
        fog.sharedMaterial = new Material("Unlit/Color");
        var terrain = new SceneObject("terrain").AddComponent<MeshRenderer>();
        terrain.sharedMaterial = new Material("Unlit/Color");
        RenderSettings.skybox = new Material("Unlit/Color");
        environment.m_Fogs = fog;
        environment.TerrainMesh = [terrain, null!];
        environment.m_IsSetSkyMat = environment.m_IsSetShipMats = true;
        environment.m_Datas[0].SunDirect = new Vector3(50f, 30f, 0f);
        environment.m_Datas[0].Exposure = 2f;

        root.SetActive(true);

        Assert.Equal(6500f, environment.m_Sun!.colorTemperature);
        Assert.Equal(50f, environment.m_Sun.transform.eulerAngles.X, 3);
        Assert.Equal(600f, fog.sharedMaterial.GetFloat("_FogDistanceEnd"));
        Assert.Equal(Color.white, terrain.sharedMaterial.GetColor("_AllColor"));
        Assert.Equal(2f, RenderSettings.skybox.GetFloat("_Exposure"));
        Assert.Equal(Color.white, Shader.GetGlobalColor("_GlobleZiruZavuzazuColor"));
        // Enabling after the wake puts the lightmap tint back to white until the next apply.
        Assert.Equal(Color.white, Shader.GetGlobalColor("_GlobleLightMapColor"));
        environment.GoToEnvironment();
        Assert.Equal(Color.white * 0.5f, Shader.GetGlobalColor("_GlobleLightMapColor"));
    }

    [Fact]
    public void Blending_past_the_end_overshoots_scalars_and_stops_colours_at_the_second_preset()
    {
        root.SetActive(true);

        environment.GoToEnvironmentSmooth(0, 1, 1.5f);

        Assert.Equal(2.5f, environment.m_Sun!.intensity);
        Assert.Equal(Color.red, environment.m_Sun.color);
        Assert.Equal(Color.red, environment.m_CurrentData.TerrainColor);
        Assert.Equal(Color.red * 0.5f, Shader.GetGlobalColor("_GlobleLightMapColor"));
        Assert.Equal(1500f, environment.m_CurrentData.FogEndPosDistance);
    }

    [Theory]
    [InlineData(0.5f, 5750)]
    [InlineData(0.3333f, 6000)]
    [InlineData(1f, 5000)]
    public void Blended_temperatures_are_truncated_towards_zero(float factor, int kelvin)
    {
        root.SetActive(true);

        environment.GoToEnvironmentSmooth(0, 1, factor);

        Assert.Equal(kelvin, environment.m_CurrentData.Temperature);
    }

    [Fact]
    public void Easing_in_ends_above_099_and_easing_out_carries_the_velocity_and_ends_below_001()
    {
        root.SetActive(true);
        environment.In();
        var frames = 0;
        while (environment.m_IsRun && frames++ < 500)
            run.Frame(0.02);
        var inEnd = environment.m_CurrentValue;
        var carried = environment.m_vircity;

        environment.Out();
        run.Frame(0.02);
        var expected = Mathf.SmoothDamp(1f, 0f, ref carried, 0.5f, float.PositiveInfinity, 0.02f);
        var outFirst = environment.m_CurrentValue;
        while (environment.m_IsRun && frames++ < 1000)
            run.Frame(0.02);

        Assert.InRange(inEnd, 0.99f, 1f);
        Assert.True(carried != 0f);
        Assert.Equal(expected, outFirst);
        Assert.InRange(environment.m_CurrentValue, 0f, 0.01f);
        Assert.Equal(environment.m_CurrentValue * 1f + 1f, environment.m_Sun!.intensity, 5);
    }

    [Fact]
    public void The_trigger_restarts_the_transition_every_frame_and_a_single_preset_never_eases()
    {
        root.SetActive(true);
        environment.changeType = 1;
        run.Frame(0.02);
        run.Frame(0.02);
        var held = environment.m_CurrentValue;
        environment.changeType = 0;
        environment.m_Datas.RemoveAt(1);
        environment.In();
        run.Frame(0.02);

        Assert.True(held is > 0f and < 0.2f);
        Assert.Equal(0f, environment.m_CurrentValue);
    }

    [Fact]
    public void A_volume_without_a_vignette_override_gets_only_its_weight()
    {
        var volume = new SceneObject("post").AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        environment.m_Volume = volume;
        environment.m_Datas[0].VolumeIntensity = 0.25f;
        root.SetActive(true);

        var withVignette = new SceneObject("post 2").AddComponent<Volume>();
        withVignette.sharedProfile = new VolumeProfile();
        var vignette = withVignette.sharedProfile.Add<Vignette>();
        environment.m_Volume = withVignette;
        environment.m_Datas[1].VigenetteIntensity = 0.8f;
        environment.GoToEnvironmentSmooth(0, 1, 0.5f);

        Assert.Equal(0.25f, volume.weight);
        Assert.Empty(volume.sharedProfile.components);
        Assert.Equal(0.625f, withVignette.weight);
        Assert.True(withVignette.profile.TryGet<Vignette>(out var applied));
        Assert.Equal(0.4f, applied.intensity.value);
        Assert.Equal(0.2f, applied.smoothness.value);
        Assert.NotNull(vignette);
    }

    [Fact]
    public void Presets_without_gradients_blend_to_none_and_a_second_ramp_with_fewer_keys_lends_its_last()
    {
        root.SetActive(true);
        var ramp = Ramp(Color.black, Color.white);
        environment.m_Datas[1].ScatteringColor = ramp;

        environment.GoToEnvironmentSmooth(0, 1, 0.5f);
        var absorption = environment.m_CurrentData.AbsorptionColor;
        var scattering = environment.m_CurrentData.ScatteringColor;
        var lent = environment.GradientBlend(Ramp(Color.black, Color.black, new Color(0f, 0f, 0f, 0f)), Ramp(Color.red), 0.5f)!;

        Assert.Null(absorption);
        Assert.Same(ramp, scattering);
        Assert.Equal([new Color(0.5f, 0f, 0f, 1f), new Color(0.5f, 0f, 0f, 1f), new Color(0.5f, 0f, 0f, 1f)], lent.colorKeys.Select(k => k.color));
        Assert.Equal([0f, 0.5f, 1f], lent.colorKeys.Select(k => k.time));
        Assert.Equal([1f, 1f, 0.5f], lent.alphaKeys.Select(k => k.alpha));
    }

    [Theory]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void Enabling_and_disabling_switch_the_global_lighting_flags(bool enabled, float lightEnable, float shipEnable)
    {
        Shader.SetGlobalColor("_GlobleZiruZavuzazuColor", Color.red);
        root.SetActive(true);

        environment.enabled = enabled;

        Assert.Equal(lightEnable, Shader.GetGlobalFloat("_GlobleLighttEnable"));
        Assert.Equal(shipEnable, Shader.GetGlobalFloat("_GlobleZiruZavuzazuEnable"));
        Assert.Equal(Color.white, Shader.GetGlobalColor("_GlobleLightMapColor"));
        Assert.Equal(enabled ? Color.red : Color.white, Shader.GetGlobalColor("_GlobleZiruZavuzazuColor"));
    }
}
