using System.Numerics;
using Engine;
using RenderFeature;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>The grab features copy the camera's picture only while some component asks, then draw what samples it.</summary>
[Collection(EngineCollection.Name)]
public sealed class GrabPassTests : IDisposable
{
    private const string CopySample = CustomGrabRenderPass.m_ProfilingSampler;
    private const string DrawSample = nameof(CustomUseGrabRenderPass);

    private readonly EngineRun run = new();
    private readonly Camera camera;
    private readonly MeshRenderer sampler;

    public GrabPassTests()
    {
        CustomGrabRenderFeature.ForgetInstance();
        CustomGrabRenderFeature_WaterMask.ForgetInstance();
        camera = new SceneObject("MainCamera").AddComponent<Camera>();
        sampler = GrabSampler();
    }

    public void Dispose()
    {
        CustomGrabRenderFeature.ForgetInstance();
        CustomGrabRenderFeature_WaterMask.ForgetInstance();
        Application.Reset();
    }

    private static List<RendererFeature> Features => RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures;

    private static CustomGrabRenderFeature GrabFeature(ResolutionDownSample downSample = ResolutionDownSample.None)
    {
        var feature = new CustomGrabRenderFeature { DownSample = downSample };
        Features.Add(feature);
        feature.Create();
        return feature;
    }

    private static UseCustomGrabPass Request(bool initialize = false)
    {
        var obj = new SceneObject("request");
        obj.SetActive(false);
        obj.AddComponent<UseCustomGrabPass>().InitializeGrabTexIndex = initialize;
        obj.SetActive(true);
        return obj.GetComponent<UseCustomGrabPass>()!;
    }

    /// <summary>A transparent cube whose only pass carries the grab light mode.</summary>
    private static MeshRenderer GrabSampler()
    {
        var shader = new Shader("grab sampler") { renderQueue = 3000 };
        shader.passes.Add(new ShaderPass("Grab", "", "") { lightMode = "CustomGrabPass" });
        var obj = new SceneObject("sampler");
        obj.AddComponent<MeshFilter>().sharedMesh = Window.CubeMesh.Create();
        obj.transform.position = new Vector3(0f, 0f, 10f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(shader);
        return renderer;
    }

    /// <summary>The textures the last frame published under a global name.</summary>
    private List<Texture?> Published(string name) =>
        run.Backend.LastFrame.OfType<GlobalSetCommand>().Where(set => set.nameID == Shader.PropertyToID(name)).Select(set => set.value.texture).ToList();

    [Fact]
    public void Without_a_request_nothing_is_copied_drawn_or_published()
    {
        GrabFeature();

        run.Frame();

        Assert.DoesNotContain(CopySample, Nested());
        Assert.DoesNotContain(DrawSample, run.Backend.SamplesOf(camera));
        Assert.Empty(Published("_CustomGrabTex"));
        Assert.Empty(run.Backend.DrawsOf(camera));
    }

    [Fact]
    public void With_one_of_two_requests_left_the_copy_and_the_draw_still_run()
    {
        var feature = GrabFeature();
        var requests = new[] { Request(), Request() };
        requests[0].enabled = false;

        run.Frame();

        Assert.Equal(1, feature.switch_GP);
        Assert.Contains(CopySample, Nested());
        Assert.Contains(DrawSample, run.Backend.SamplesOf(camera));
        var published = Assert.Single(Published("_CustomGrabTex"));
        Assert.Equal((1280, 720), (published!.width, published.height));
        var draw = Assert.IsType<DrawMeshCommand>(Assert.Single(run.Backend.DrawsOf(camera)));
        Assert.Same(sampler.sharedMaterial, draw.material);
    }

    public static TheoryData<bool, int> Resets() => new() { { true, 1 }, { false, 3 } };

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_request_that_initializes_the_count_starts_it_afresh(bool initialize, int count)
    {
        var feature = GrabFeature();
        Request();
        Request();

        Request(initialize);

        Assert.Equal(count, feature.switch_GP);
    }

    [Fact]
    public void The_count_never_drops_below_zero()
    {
        var feature = GrabFeature();
        var request = Request(initialize: true);
        feature.InitializeGrabTexIndex();

        request.enabled = false;

        Assert.Equal(0, feature.switch_GP);
    }

    [Theory]
    [InlineData(ResolutionDownSample.None, 1920, 1080)]
    [InlineData(ResolutionDownSample._2x, 960, 540)]
    [InlineData(ResolutionDownSample._4x, 480, 270)]
    [InlineData(ResolutionDownSample._8x, 240, 135)]
    public void The_copy_is_scaled_down_as_asked(ResolutionDownSample downSample, int width, int height)
    {
        run.Backend.Resize(1920, 1080);
        GrabFeature(downSample);
        Request();

        run.Frame();

        var published = Assert.Single(Published("_CustomGrabTex"));
        Assert.Equal((width, height, 0), (published!.width, published.height, ((RenderTexture)published).depth));
    }

    [Fact]
    public void The_water_mask_copy_runs_with_no_request_and_publishes_its_own_texture()
    {
        var feature = new CustomGrabRenderFeature_WaterMask();
        Features.Add(feature);

        run.Frame();

        Assert.Single(Published("_CustomMaskGrabTex"));
        Assert.Empty(Published("_CustomGrabTex"));
        Assert.Equal(1, feature.switch_GP);
    }

    [Fact]
    public void The_water_mask_copy_switched_off_copies_nothing()
    {
        Features.Add(new CustomGrabRenderFeature_WaterMask { useGetGrabTex = false });

        run.Frame();

        Assert.Empty(Published("_CustomMaskGrabTex"));
    }

    [Fact]
    public void Without_a_grab_feature_a_request_logs_the_error_once_and_switches_its_object_off()
    {
        using var log = new LogCapture();

        var request = Request();
        run.Frame();

        Assert.Single(log.Conditions, line => line == " CustomGrabRenderFeature.Instance == null ");
        Assert.False(request.sceneObject.activeSelf);
    }

    /// <summary>The samples opened inside the camera's passes, such as the copy's profiling scope.</summary>
    private IEnumerable<string> Nested() => run.Backend.LastFrame.OfType<SampleBeginCommand>().Select(begin => begin.name);
}
