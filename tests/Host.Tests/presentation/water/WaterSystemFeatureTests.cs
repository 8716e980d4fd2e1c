using System.Numerics;
using Engine;
using TestSupport;
using WaterSystem;

namespace Host.Tests.presentation.water;

/// <summary>The sea's renderer feature: its caustic material by debug mode, the water-effects target and the caustics quad.</summary>
[Collection(EngineCollection.Name)]
public sealed class WaterSystemFeatureTests
{
    private readonly EngineRun run = new();

    public static TheoryData<WaterSystemFeature.DebugMode, float, float, bool, int> DebugModes() => new()
    {
        { WaterSystemFeature.DebugMode.Disabled, 2f, 0f, false, 401 },
        { WaterSystemFeature.DebugMode.Caustics, 1f, 0f, true, 600 },
    };

    [Theory]
    [MemberData(nameof(DebugModes))]
    public void The_debug_mode_sets_the_caustic_blend_and_the_pass_event(WaterSystemFeature.DebugMode mode, float src, float dst, bool debug, int passEvent)
    {
        var feature = new WaterSystemFeature { causticShader = new Shader(WaterSystemFeature.CausticShaderName) };
        feature.settings.debug = mode;

        feature.Create();

        var material = feature._causticMaterial!;
        Assert.Equal((src, dst, debug), (material.GetFloat("_SrcBlend"), material.GetFloat("_DstBlend"), material.IsKeywordEnabled("_DEBUG")));
        Assert.Equal(passEvent, (int)feature.m_CausticsPass!.renderPassEvent);
        Assert.Equal((0.25f, 3f), (material.GetFloat("_Size"), material.GetFloat("_BlendDistance")));
        Assert.Same(material, feature.m_CausticsPass.WaterCausticMaterial);
    }

    [Fact]
    public void The_water_effects_mode_leaves_the_material_defaults()
    {
        var feature = new WaterSystemFeature { causticShader = new Shader(WaterSystemFeature.CausticShaderName) };
        feature.settings.debug = WaterSystemFeature.DebugMode.WaterEffects;

        feature.Create();

        Assert.False(feature._causticMaterial!.HasProperty("_SrcBlend"));
        Assert.False(feature._causticMaterial.IsKeywordEnabled("_DEBUG"));
    }

    [Fact]
    public void Without_a_caustic_shader_the_passes_exist_and_the_caustics_have_no_material()
    {
        var feature = new WaterSystemFeature();

        feature.Create();

        Assert.NotNull(feature.m_WaterFxPass);
        Assert.Null(feature.m_CausticsPass!.WaterCausticMaterial);
        Assert.Equal(RenderPassEvent.BeforeRenderingOpaques, feature.m_WaterFxPass.renderPassEvent);
    }

    [Fact]
    public void Each_camera_gets_only_the_water_effects_pass_drawing_into_half_its_size()
    {
        var feature = new WaterSystemFeature();
        RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures.Add(feature);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(960, 540, 24);

        run.Frame();

        var commands = run.Backend.LastFrame;
        var sample = commands.ToList().FindIndex(command => command is SampleBeginCommand { name: WaterFxPass.ProfilerTag });
        var target = Assert.IsType<SetTargetCommand>(commands.Skip(sample).First(command => command is SetTargetCommand));
        Assert.Equal((480, 270, 0), (target.color!.width, target.color.height, target.color.depth));
        var clear = Assert.IsType<ClearTargetCommand>(commands.Skip(sample).First(command => command is ClearTargetCommand));
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 0.5f), clear.color);
        Assert.DoesNotContain(commands, command => command is SampleBeginCommand { name: WaterCausticsPass.ProfilerTag });
    }

    [Fact]
    public void The_caustics_quad_is_a_flat_square_facing_up()
    {
        var mesh = WaterSystemFeature.GenerateCausticsMesh(1000f);

        Assert.Equal([new(-500f, 0f, -500f), new(500f, 0f, -500f), new(-500f, 0f, 500f), new(500f, 0f, 500f)], mesh.vertices);
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = mesh.vertices;
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(normal.Y > 0f, "clockwise seen from above");
        }
    }

    [Fact]
    public void A_renderer_running_the_caustics_pass_draws_the_quad_under_the_camera_lit_from_the_default_sun()
    {
        var feature = new WaterSystemFeature { causticShader = new Shader(WaterSystemFeature.CausticShaderName) };
        feature.causticShader.passes.Add(Shader.Find("Unlit/Color")!.passes[0]);
        feature.Create();
        RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures.Add(new CausticsRunner(feature.m_CausticsPass!));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(7f, 3f, -4f);

        run.Frame();

        var draw = Assert.Single(run.Backend.DrawsOf(camera).OfType<DrawMeshCommand>(), draw => draw.material == feature._causticMaterial);
        Assert.Equal(new Vector3(7f, 0f, -4f), draw.matrix.Translation);
        Assert.Equal(4, draw.mesh.vertexCount);
        var sun = MatrixEx.TRS(Vector3.Zero, Quaternion.Euler(-45f, 45f, 0f), Vector3.One);
        Assert.Equal(sun, feature._causticMaterial!.GetMatrix("_MainLightDir"));
    }

    /// <summary>What another renderer would do: run the caustics pass the water feature prepared.</summary>
    private sealed class CausticsRunner(WaterCausticsPass pass) : RendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(pass);
    }
}
