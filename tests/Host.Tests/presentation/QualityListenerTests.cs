using System.Numerics;
using Components;
using Engine;
using Lunet;
using HideLevel = SetLODVeyQuality.Vey_Quality;
using VeyQualityDisableObjs = SetLODVeyQuality.VeyQualityDisableObjs;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>Scene content that follows the graphics level: particle budgets, hidden renderers, model swaps, shadows and keywords.</summary>
[Collection(EngineCollection.Name)]
public sealed class QualityListenerTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LaunchModuleManager modules = new();
    private readonly SceneCameraManager manager;

    public QualityListenerTests()
    {
        LaunchModuleManager.Instance = modules;
        modules.Add<EventManager>();
        manager = new SceneObject("main", typeof(Camera), typeof(SceneCameraManager)).GetComponent<SceneCameraManager>()!;
    }

    public void Dispose()
    {
        LaunchModuleManager.Instance = null;
        Application.Reset();
    }

    /// <summary>Switches the level and lets the event manager deliver the quality event to the host's listeners.</summary>
    private void SwitchTo(SceneCameraManager.GameQualityEnum level)
    {
        SceneCameraManager.SetGameQuality((int)level);
        modules.Update(0f, 0f);
    }

    private static ParticleSystemLod Particles(ParticleParam low, ParticleParam high)
    {
        var obj = new SceneObject("particles", typeof(ParticleSystem));
        obj.SetActive(false);
        var lod = obj.AddComponent<ParticleSystemLod>();
        (lod.low, lod.high) = (low, high);
        return lod;
    }

    [Theory]
    [InlineData(SceneCameraManager.GameQualityEnum.None)]
    [InlineData(SceneCameraManager.GameQualityEnum.Low)]
    public void Particles_take_the_low_budget_below_the_middle_level(SceneCameraManager.GameQualityEnum level)
    {
        var low = new ParticleParam { scale = new Vector3(0.5f), maxParticles = 20, rateOverTime = 4f, burstArr = [new PSBurst { time = 1f, count = 3f, cycleCount = 2, probability = 0.5f }] };
        var lod = Particles(low, new ParticleParam { maxParticles = 100 });
        manager.GameQuality = level;

        lod.sceneObject.SetActive(true);

        var system = lod.GetComponent<ParticleSystem>()!;
        Assert.Same(low, lod.GetCurrentParticleParam());
        Assert.Equal((20, true, 4f), (system.main.maxParticles, system.emission.enabled, system.emission.rateOverTime.Evaluate(0f)));
        Assert.Equal(new Vector3(0.5f), lod.transform.localScale);
        var burst = system.emission.GetBurst(0);
        Assert.Equal((1, 1f, 3f, 2, 0.5f), (system.emission.burstCount, burst.time, burst.count.Evaluate(0f), burst.cycleCount, burst.probability));
    }

    [Fact]
    public void No_particles_turn_emission_off_and_a_missing_burst_list_leaves_no_bursts()
    {
        var lod = Particles(new ParticleParam(), new ParticleParam { maxParticles = 5, burstArr = [new PSBurst(), new PSBurst()] });
        lod.sceneObject.SetActive(true);
        var before = lod.GetComponent<ParticleSystem>()!.emission.burstCount;

        SwitchTo(SceneCameraManager.GameQualityEnum.Low);

        var system = lod.GetComponent<ParticleSystem>()!;
        Assert.Equal(2, before);
        Assert.False(system.emission.enabled);
        Assert.Equal(0, system.emission.burstCount);
    }

    [Fact]
    public void Without_a_particle_system_nothing_changes_not_even_the_scale()
    {
        var lod = new SceneObject("no particles").AddComponent<ParticleSystemLod>();

        lod.UpdateParticleSettings(SceneCameraManager.GameQualityEnum.High);

        Assert.Equal(Vector3.One, lod.transform.localScale);
        Assert.Null(lod.particleSystem);
    }

    public static TheoryData<HideLevel, string[], bool> Hidings() => new()
    {
        { HideLevel.Midle, [], true },
        { HideLevel.Midle, [VeyQualityKeywords.Middle], false },
        { HideLevel.Midle, [VeyQualityKeywords.Low], false },
        { HideLevel.Low, [VeyQualityKeywords.Middle], true },
        { HideLevel.Low, [VeyQualityKeywords.Low], false },
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Renderers_are_hidden_at_and_below_their_level(HideLevel layer, string[] keywords, bool shown)
    {
        foreach (var keyword in keywords)
            Shader.EnableKeyword(keyword);
        var hider = HiderOf(layer, out var renderer);

        hider.sceneObject.SetActive(true);

        Assert.Equal(shown, renderer.enabled);
    }

    [Fact]
    public void Quality_events_without_a_keyword_change_apply_nothing_again()
    {
        var hider = HiderOf(HideLevel.Midle, out var renderer);
        hider.sceneObject.SetActive(true);
        renderer.enabled = false;

        SwitchTo(SceneCameraManager.GameQualityEnum.Low);
        SwitchTo(SceneCameraManager.GameQualityEnum.Middle);
        var untouched = renderer.enabled;
        Shader.EnableKeyword(VeyQualityKeywords.Middle);
        SwitchTo(SceneCameraManager.GameQualityEnum.Middle);
        Shader.DisableKeyword(VeyQualityKeywords.Middle);
        SwitchTo(SceneCameraManager.GameQualityEnum.High);

        Assert.False(untouched);
        Assert.True(renderer.enabled);
        Assert.Equal(VeyQualityKeywords.High, hider.lastKeyword);
    }

    private static VeyQualityDisableObjs HiderOf(HideLevel layer, out MeshRenderer renderer)
    {
        var obj = new SceneObject("hider");
        obj.SetActive(false);
        renderer = obj.AddComponent<MeshRenderer>();
        var hider = obj.AddComponent<VeyQualityDisableObjs>();
        hider.enabledLayer = layer;
        hider.myRenders = [renderer];
        return hider;
    }

    [Fact]
    public void Showing_before_any_hide_moves_to_the_local_origin_and_hiding_twice_keeps_the_first_position()
    {
        var ex = new SceneObject("ship").AddComponent<SceneObjectEx>();
        ex.SetLocalPosition(4f, 5f, 6f);
        ex.SetVisible(true);
        var shownFirst = ex.GetLocalPosition();
        ex.SetLocalPosition(1f, 2f, 3f);

        ex.SetVisible(false);
        var parked = ex.GetLocalPosition();
        ex.SetVisible(false);
        ex.SetVisible(true);

        Assert.Equal(Vector3.Zero, shownFirst);
        Assert.Equal(new Vector3(9999f), parked);
        Assert.Equal(new Vector3(1f, 2f, 3f), ex.GetLocalPosition());
        Assert.True(ex.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(SceneCameraManager.GameQualityEnum.Low, true, false)]
    [InlineData(SceneCameraManager.GameQualityEnum.Middle, false, true)]
    [InlineData(SceneCameraManager.GameQualityEnum.None, true, true)]
    public void The_models_swap_with_the_level(SceneCameraManager.GameQualityEnum level, bool lowActive, bool highActive)
    {
        var (lowModel, highModel) = (new SceneObject("low"), new SceneObject("high"));
        var obj = new SceneObject("ship");
        obj.SetActive(false);
        var ex = obj.AddComponent<SceneObjectEx>();
        (ex.m_LowModel, ex.m_HighModel) = (lowModel, highModel);
        obj.SetActive(true);
        var applied = (lowModel.activeSelf, highModel.activeSelf);
        lowModel.SetActive(true);
        highModel.SetActive(true);

        SwitchTo(level);

        Assert.Equal((false, true), applied);
        Assert.Equal((lowActive, highActive), (lowModel.activeSelf, highModel.activeSelf));
    }

    [Fact]
    public void The_shadow_settings_hold_while_enabled_and_are_put_back_after()
    {
        var asset = RenderPipeline.activeAsset;
        var setting = new SceneObject("shadows").AddComponent<PipelineAssetSetting>();
        var during = (asset.shadowDistance, asset.shadowCascadeCount);

        setting.enabled = false;

        Assert.Equal((12f, 1), during);
        Assert.Equal((50f, 1), (asset.shadowDistance, asset.shadowCascadeCount));
    }

    [Fact]
    public void The_shadow_switch_turns_the_shadow_caster_pass_of_the_collected_materials()
    {
        var material = new Material(Shader.Find("Standard")!);
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<MeshRenderer>().sharedMaterial = material;
        child.SetActive(false);
        var holder = new SceneObject("shadows");
        holder.SetActive(false);
        var setting = holder.AddComponent<PipelineAssetSetting>();
        setting._shadowControlTrans.Add(root.transform);
        holder.SetActive(true);

        setting.SwitchShadow();

        Assert.False(material.GetShaderPassEnabled("ShadowCaster"));
    }

    [Fact]
    public void The_high_keyword_level_turns_only_the_high_keyword_on_and_night_blends_the_light()
    {
        var light = new SceneObject("sun").AddComponent<Light>();
        var world = new SceneObject("world").AddComponent<EnviromentSetting_BigWorld>();
        world.light = light;
        world.lightGradientColor = BlackToWhite();
        world.globalColor_GradientColor = BlackToWhite();
        world.dayNightFactory = 0.5f;

        world.setKerword(Vey_Quality.Hight);
        world.ambientMode = Vey_Quality.Hight;
        run.Frame();

        Assert.Equal([false, false, true], new[] { VeyQualityKeywords.Low, VeyQualityKeywords.Middle, VeyQualityKeywords.High }.Select(Shader.IsKeywordEnabled));
        Assert.Equal(0.5f, light.color.r, 3);
        Assert.Equal((0.5f, 0.5f), (light.color.g, light.color.b), new ToleranceComparer(1e-3f));
        Assert.Equal(0.5f, Shader.GetGlobalFloat("_GlobalFloat_Light"));
        Assert.Equal(0.5f, Shader.GetGlobalColor("_GlobalColor_Light").g, 3);
    }

    [Fact]
    public void A_started_change_moves_towards_night_by_the_frame_time_and_stops_at_night()
    {
        var world = new SceneObject("world").AddComponent<EnviromentSetting_BigWorld>();
        world.beginChange = true;
        world.dayNightFactory = 0.9f;

        run.Frame(0.25);

        Assert.Equal(1f, world.dayNightFactory);
        Assert.True(Shader.IsKeywordEnabled(VeyQualityKeywords.Middle));
    }

    [Fact]
    public void The_world_buttons_start_the_change_to_night_and_set_it_back_to_day()
    {
        var world = new SceneObject("world").AddComponent<EnviromentSetting_BigWorld>();
        var (width, height) = (run.Backend.Width, run.Backend.Height);

        CameraBlurFeatureTests.Click(run, new Vector2(width / 2f, height - 25f));
        var started = world.beginChange;
        run.Frame(0.25);
        var later = world.dayNightFactory;
        CameraBlurFeatureTests.Click(run, new Vector2(width / 2f, height - 85f));

        Assert.True(started);
        Assert.True(later > 0f);
        Assert.Equal((0f, false), (world.dayNightFactory, world.beginChange));
    }

    [Fact]
    public void A_script_moves_hides_and_reads_back_a_scene_object_and_sets_its_models()
    {
        LuaModule.RegisterScriptClasses();
        using var env = new LuaEnv();
        var ex = new SceneObject("ship").AddComponent<SceneObjectEx>();
        env.Global.Set("ex", ex);
        env.Global.Set("model", new SceneObject("low"));

        var result = env.DoString("""
            ex:SetLocalPosition(1, 2, 3)
            ex:SetVisible(false)
            local parked = ex:GetLocalPosition()
            ex:SetVisible(true)
            ex.m_LowModel = model
            local back = ex:GetLocalPosition()
            return parked.x, back.z, ex.m_LowModel.name
            """);

        Assert.Equal([9999.0, 3.0, "low"], result);
        Assert.Equal("low", ex.m_LowModel!.name);
    }

    private static Gradient BlackToWhite()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f)], [new GradientAlphaKey(1f, 0f)]);
        return gradient;
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < tolerance && MathF.Abs(x.Item2 - y.Item2) < tolerance;

        public int GetHashCode((float, float) obj) => 0;
    }
}
