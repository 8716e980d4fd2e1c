using BlurEffect;
using Engine;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>The camera blur feature and the battle highlight feature, as the pipeline runs them for a camera.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraBlurFeatureTests : IDisposable
{
    private const string FeatureName = "Blur";
    private static readonly int BlurSize = Shader.PropertyToID(BlurEffectParam.BlurSizeProperty);

    private readonly EngineRun run = new();
    private readonly Camera camera;

    public CameraBlurFeatureTests()
    {
        BlurRenderFeature.ForgetSharedMaterial();
        camera = new SceneObject("MainCamera").AddComponent<Camera>();
    }

    public void Dispose()
    {
        BoxBlurShader.Unload();
        BlurRenderFeature.ForgetSharedMaterial();
        Application.Reset();
    }

    private static List<RendererFeature> Features => RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures;

    private BlurRenderFeature BlurFeature(BlurEffectParam param, bool withShader = true)
    {
        var feature = new BlurRenderFeature { name = FeatureName, _blurEffectParam = param, _blurShader = withShader ? BoxBlurShader.Load() : null };
        Features.Add(feature);
        feature.AddRef(camera);
        return feature;
    }

    /// <summary>The commands recorded inside the outermost sample of that name.</summary>
    private List<(int Index, DrawCommand Command)> InSample(string name)
    {
        var inside = new List<(int, DrawCommand)>();
        var depth = 0;
        var commands = run.Backend.LastFrame;
        for (var i = 0; i < commands.Count; i++)
        {
            if (depth == 0)
            {
                if (commands[i] is SampleBeginCommand begin && begin.name == name)
                    depth = 1;
                continue;
            }
            depth += commands[i] switch
            {
                SampleBeginCommand => 1,
                SampleEndCommand => -1,
                _ => 0,
            };
            if (depth > 0)
                inside.Add((i, commands[i]));
        }
        return inside;
    }

    public static TheoryData<int, int, int[], float[], (int, int)> Blurs() => new()
    {
        { 2, 2, [0, 1, 0, 1], [0.5f, 0.5f, 1f, 1f], (640, 360) },
        { 0, 2, [], [], (640, 360) },
        { 1, 0, [0, 1], [0.5f, 0.5f], (1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Blurs))]
    public void The_blur_copies_in_runs_two_shader_passes_per_iteration_and_copies_back(int iterations, int downSample, int[] passes,
        float[] sizes, (int, int) reduced)
    {
        var feature = BlurFeature(new BlurEffectParam { blur_iteration = iterations, blur_down_sample = downSample, blur_size = 0.5f, blur_spread = 1f });

        run.Frame();

        var blits = InSample(FeatureName).Where(entry => entry.Command is BlitCommand).Select(entry => (entry.Index, Blit: (BlitCommand)entry.Command)).ToList();
        var shaderBlits = blits.Where(blit => blit.Blit.material is not null).ToList();
        Assert.Equal(passes, shaderBlits.Select(blit => blit.Blit.pass));
        Assert.Equal(sizes, shaderBlits.Select(blit => run.Backend.LastRecord.GlobalAt(blit.Index, BlurSize).floatValue));
        Assert.Equal(2, blits.Count(blit => blit.Blit.material is null));
        Assert.Equal(reduced, (blits[0].Blit.destination!.width, blits[0].Blit.destination!.height));
        Assert.All(shaderBlits, blit => Assert.Equal(BlurEffectHelper.BLUR_SHADER_NAME, blit.Blit.material!.shader.name));
        Assert.Same(blits[0].Blit.destination, blits[^1].Blit.source);
        Assert.Equal(1f, feature.Pass!.blurMaterial!.GetFloat(BlurEffectParam.DarkProperty));
    }

    [Fact]
    public void A_camera_added_twice_is_blurred_once_and_leaves_with_one_removal()
    {
        var feature = BlurFeature(new BlurEffectParam());
        feature.AddRef(camera);

        run.Frame();
        var blurredSamples = run.Backend.SamplesOf(camera).Count(name => name == FeatureName);
        feature.RemoveRef(camera);
        run.Frame();

        Assert.Equal(1, blurredSamples);
        Assert.DoesNotContain(FeatureName, run.Backend.SamplesOf(camera));
        Assert.Empty(feature.Cameras);
    }

    [Fact]
    public void Without_a_shader_nothing_is_enqueued_and_the_cameras_stay_listed()
    {
        var feature = BlurFeature(new BlurEffectParam(), withShader: false);

        run.Frame();

        Assert.DoesNotContain(FeatureName, run.Backend.SamplesOf(camera));
        Assert.Equal([camera], feature.Cameras);
        Assert.Same(feature, BlurRenderFeature.Instance);
    }

    [Fact]
    public void Features_share_the_material_made_from_the_first_shader()
    {
        var first = BlurFeature(new BlurEffectParam());
        var second = new BlurRenderFeature { _blurShader = BoxBlurShader.Load() };

        first.Create();
        second.Create();

        Assert.Same(first.Pass!.blurMaterial, second.Pass!.blurMaterial);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, first.Pass.renderPassEvent);
    }

    public static TheoryData<int> HighlightCounts() => new() { 2, 0 };

    [Theory]
    [MemberData(nameof(HighlightCounts))]
    public void The_highlight_draws_each_listed_renderer_with_its_own_material(int count)
    {
        var feature = new BattleHighLightRenderFeature();
        feature.settings.mat = new Material(Shader.Find("Unlit/Color")!);
        Features.Add(feature);
        var materials = Enumerable.Range(0, count).Select(_ => new Material(Shader.Find("Unlit/Color")!)).ToList();
        foreach (var material in materials)
            feature.AddRenderData(Cube(material));

        run.Frame();

        Assert.Contains(BattleHighLightRenderFeature.CustomRenderPass.cmdName, run.Backend.SamplesOf(camera));
        var draws = InSample(BattleHighLightRenderFeature.CustomRenderPass.cmdName).Select(entry => entry.Command).OfType<DrawMeshCommand>();
        Assert.Equal(materials, draws.Select(draw => draw.material));
        Assert.Equal(RenderPassEvent.BeforeRenderingTransparents, feature.Pass!.renderPassEvent);
        Assert.Same(feature.settings.mat, feature.Pass.material);
    }

    [Fact]
    public void Removing_a_renderer_drops_one_occurrence_and_an_unlisted_one_changes_nothing()
    {
        var feature = new BattleHighLightRenderFeature();
        var material = new Material(Shader.Find("Unlit/Color")!);
        var cube = Cube(material);
        feature.AddRenderData(cube);
        feature.AddRenderData(cube);

        feature.RemoveRenderData(cube);
        feature.RemoveRenderData(Cube(material));

        Assert.Equal([cube], feature.renderers);
    }

    [Fact]
    public void The_screen_colour_pass_records_only_an_empty_scope()
    {
        var feature = new GetScreenColorRendererFeature();
        Features.Add(feature);
        var pass = new GetScreenColorPass { settings = feature };
        var probe = new PassProbe(pass);
        Features.Add(probe);

        run.Frame();

        var inside = InSample(nameof(GetScreenColorPass));
        Assert.Equal([GetScreenColorPass.ProfilingSamplerName, GetScreenColorPass.ProfilingSamplerName],
            inside.Select(entry => entry.Command).OfType<SampleBeginCommand>().Select(begin => begin.name).Concat(
                inside.Select(entry => entry.Command).OfType<SampleEndCommand>().Select(end => end.name)));
        Assert.Equal(RenderTargetId.cameraColor, pass.colorBufferHandle);
    }

    [Fact]
    public void The_battle_mask_buttons_move_the_listed_renderers_to_the_spare_layer_and_back()
    {
        var renderer = Cube(new Material(Shader.Find("Unlit/Color")!));
        new SceneObject("mask test").AddComponent<TestBattleMask>().renderers.Add(renderer);

        Click(run, new System.Numerics.Vector2(10f, 10f));
        var added = renderer.sceneObject.layer;
        Click(run, new System.Numerics.Vector2(10f, 33f));

        Assert.Equal(22, added);
        Assert.Equal(15, renderer.sceneObject.layer);
    }

    /// <summary>Presses the mouse at a point (backend pixels from the top-left) for one frame and releases it the next.</summary>
    internal static void Click(EngineRun run, System.Numerics.Vector2 at)
    {
        foreach (var down in new[] { true, false })
        {
            run.Backend.EnqueueInput(HeadlessBackend.NeutralInput with { MousePosition = at, LeftButtonDown = down });
            run.Frame();
        }
    }

    private static MeshRenderer Cube(Material material)
    {
        var obj = new SceneObject("cube");
        obj.AddComponent<MeshFilter>().sharedMesh = Window.CubeMesh.Create();
        obj.transform.position = new System.Numerics.Vector3(0f, 0f, 10f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>Runs a pass by hand for every camera, as a renderer asset naming it would.</summary>
    private sealed class PassProbe(GetScreenColorPass pass) : RendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
        {
            pass.Setup(renderer, renderingData);
            renderer.EnqueuePass(pass);
        }
    }
}
