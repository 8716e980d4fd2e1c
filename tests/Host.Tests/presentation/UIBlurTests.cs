using BlurEffect;
using Engine;
using Engine.UI;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>Menus' background blur: one capture per opening, blurred once, at most three layers at a time.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIBlurTests : IDisposable
{
    private readonly EngineRun run = new();

    public UIBlurTests()
    {
        UIBlur.ResetLayers();
        BlurEffectHelper.Forget();
        _ = new SceneObject("main", typeof(Camera), typeof(SceneCameraManager));
    }

    public void Dispose()
    {
        BoxBlurShader.Unload();
        BlurEffectHelper.Forget();
        UIBlur.ResetLayers();
        Application.Reset();
    }

    private static UIBlur Open()
    {
        var obj = new SceneObject("blur", typeof(RectTransform));
        obj.AddComponent<RawImage>();
        return obj.AddComponent<UIBlur>();
    }

    /// <summary>The blits of the last frame that ran before its cameras, with their places in the record.</summary>
    private List<(BlitCommand Blit, int Index)> BlitsBeforeCameras() =>
        run.Backend.LastFrame.TakeWhile(command => command is not CameraBeginCommand)
            .Select((command, index) => (command as BlitCommand, index)).Where(entry => entry.Item1 is not null)
            .Select(entry => (entry.Item1!, entry.index)).ToList();

    private static bool Shows(UIBlur blur) => blur.GetComponent<RawImage>()!.enabled;

    [Fact]
    public void Of_four_blurs_three_show_and_the_fourth_logs_the_error_once()
    {
        BoxBlurShader.Load();
        using var log = new LogCapture();

        var blurs = Enumerable.Range(0, 4).Select(_ => Open()).ToList();
        run.Frame();

        Assert.Equal([true, true, true, false], blurs.Select(Shows));
        Assert.Single(log.Conditions, line => line.Contains("背景模糊叠加超3层了, 不会生效了"));
        Assert.Equal(3, UIBlur.S_UIBLUR_COUNT);
        Assert.Same(blurs[0].blurredTexture, blurs[0].GetComponent<RawImage>()!.texture);
        Assert.Equal("当前背景模糊层数: 3", UIBlur.UIBlurCountInfo);
        Assert.True(UIBlur.INFOBOX_VISIBLE);
        Assert.False(UIBlur.ERRORBOX_VISIBLE);
    }

    [Fact]
    public void Closing_the_fourth_keeps_three_layers_and_closing_a_shown_one_frees_one()
    {
        BoxBlurShader.Load();
        var blurs = Enumerable.Range(0, 4).Select(_ => Open()).ToList();
        run.Frame();

        blurs[3].enabled = false;
        var afterFourth = UIBlur.S_UIBLUR_COUNT;
        blurs[1].enabled = false;

        Assert.Equal(3, afterFourth);
        Assert.Equal(2, UIBlur.S_UIBLUR_COUNT);
        Assert.Null(blurs[1].blurredTexture);
        Assert.Null(blurs[1].GetComponent<RawImage>()!.texture);
    }

    [Fact]
    public void A_blur_closed_before_its_capture_gives_its_layer_back_and_ignores_the_capture()
    {
        BoxBlurShader.Load();
        var blur = Open();
        blur.enabled = false;
        var whileWaiting = UIBlur.S_UIBLUR_COUNT;

        run.Frame();
        run.Frame();

        Assert.Equal(0, whileWaiting);
        Assert.Equal(0, UIBlur.S_UIBLUR_COUNT);
        Assert.False(Shows(blur));
        Assert.Null(blur.blurredTexture);
        Assert.Null(blur.GetComponent<RawImage>()!.texture);
        Assert.Empty(BlitsBeforeCameras());
    }

    [Fact]
    public void Without_the_blur_shader_nothing_is_blurred_and_the_image_stays_hidden()
    {
        var blur = Open();

        run.Frame();

        Assert.Null(BlurEffectHelper.BlurTexture(new Texture2D(8, 8), new BlurEffectParam()));
        Assert.False(Shows(blur));
        Assert.Null(blur.blurredTexture);
        Assert.Equal(1, UIBlur.S_UIBLUR_COUNT);
    }

    [Fact]
    public void A_capture_without_a_texture_hides_the_image()
    {
        BoxBlurShader.Load();
        var blur = Open();
        run.Frame();

        blur.GetScreenCaprureCallback(null);

        Assert.False(Shows(blur));
    }

    [Theory]
    [InlineData(2, 960, 540)]
    [InlineData(0, 1920, 1080)]
    [InlineData(-3, 1920, 1080)]
    public void The_blur_runs_at_the_capture_size_divided_by_the_down_sample(int downSample, int width, int height)
    {
        BoxBlurShader.Load();

        var blurred = BlurEffectHelper.BlurTexture(new Texture2D(1920, 1080), new BlurEffectParam { blur_down_sample = downSample });

        Assert.Equal((width, height), (blurred!.width, blurred.height));
        Assert.Equal(BlurEffectHelper.RenderTextureName, blurred.name);
        RenderTexture.ReleaseTemporary(blurred);
    }

    [Fact]
    public void The_copies_run_at_the_start_of_the_next_frame_two_shader_passes_per_iteration()
    {
        BoxBlurShader.Load();
        var capture = new Texture2D(64, 32);
        var blurred = BlurEffectHelper.BlurTexture(capture, new BlurEffectParam { blur_iteration = 2, blur_size = 0.5f, blur_spread = 1f, color_to_dark = 0.8f });

        run.Frame();

        var record = run.Backend.LastRecord;
        var blits = BlitsBeforeCameras();
        Assert.Equal((capture, blurred), (blits[0].Blit.source, blits[0].Blit.destination));
        var shaded = blits.Skip(1).ToList();
        Assert.Equal([0, 1, 0, 1], shaded.Select(entry => entry.Blit.pass));
        Assert.Equal([0.5f, 0.5f, 1f, 1f], shaded.Select(entry => record.GlobalAt(entry.Index, Shader.PropertyToID("_BlurSize")).floatValue));
        Assert.All(shaded.Where(entry => entry.Blit.pass == 1), entry => Assert.Same(blurred, entry.Blit.destination));
        Assert.Equal(0.8f, shaded[0].Blit.material!.GetFloat("_Dark"));
    }

    [Theory]
    [InlineData(BlurOptimized.BlurType.StandardGauss, new[] { 0, 1, 2, 1, 2 })]
    [InlineData(BlurOptimized.BlurType.SgxGauss, new[] { 0, 3, 4, 3, 4 })]
    public void The_image_blur_copies_then_blurs_each_way_per_iteration_into_fresh_temporaries(BlurOptimized.BlurType type, int[] passes)
    {
        var blur = new SceneObject("image blur").AddComponent<BlurOptimized>();
        blur.blurType = type;
        blur.blurMaterial = new Material(BoxBlurShader.Load());
        var source = new RenderTexture(64, 32, 0);

        var blurred = blur.CommonRenderImage(source, 3, 2);
        run.Frame();

        var record = run.Backend.LastRecord;
        var blits = BlitsBeforeCameras();
        Assert.Equal(passes, blits.Where(entry => entry.Blit.material is not null).Select(entry => entry.Blit.pass));
        Assert.Equal([3f, 3f, 3f, 4f, 4f], blits.Where(entry => entry.Blit.material is not null)
            .Select(entry => record.GlobalAt(entry.Index, Shader.PropertyToID("_Parameter")).vector.X));
        Assert.Same(blurred, blits[^1].Blit.destination);
        Assert.Equal((64, 32), (blurred!.width, blurred.height));
    }
}
