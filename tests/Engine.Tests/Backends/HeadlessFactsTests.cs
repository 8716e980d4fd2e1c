using TestSupport;

namespace Engine.Tests.Backends;

[Collection(EngineCollection.Name)]
public sealed class HeadlessFactsTests
{
    private readonly EngineRun run = new();

    [Fact]
    public void A_capture_after_the_frame_is_a_black_texture_of_the_screen_size_and_is_counted()
    {
        run.Backend.Width = 64;
        run.Backend.Height = 32;
        run.Frame();

        var first = ScreenCapture.CaptureScreenshotAsTexture();
        var second = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((64, 32), (first.width, first.height));
        Assert.All(first.GetPixels32(), pixel => Assert.Equal(new Color32(0, 0, 0, 255), pixel));
        Assert.NotSame(first, second);
        Assert.Equal(2, run.Backend.CapturesTaken);
    }

    [Fact]
    public void Set_resolution_resizes_the_surface_and_the_display_reports_monitor_and_render_sizes()
    {
        run.Backend.MonitorResolution = new Resolution(1920, 1080, 75);
        run.Frame();

        Screen.SetResolution(1024, 768);
        run.Frame();

        Assert.Equal((1024, 768), (Screen.width, Screen.height));
        Assert.Equal((1024, 768), (run.Backend.Width, run.Backend.Height));
        Assert.Equal((1920, 1080, 1024, 768), (Display.main.systemWidth, Display.main.systemHeight, Display.main.renderingWidth, Display.main.renderingHeight));
        Assert.Equal(new Resolution(1920, 1080, 75), Screen.currentResolution);
        Assert.Equal(new Resolution(1920, 1080, 75), Screen.resolutions[^1]);
        Assert.All(Screen.resolutions[..^1], mode => Assert.True(mode.width < 1920 && mode.height < 1080));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 10));
    }

    [Fact]
    public void Without_a_window_the_system_answers_as_a_null_device_that_makes_every_render_texture_format()
    {
        Assert.Equal("Null Device", SystemInfo.graphicsDeviceName);
        Assert.True(SystemInfo.maxTextureSize >= 2048);
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.All(Enum.GetValues<RenderTextureFormat>(), format => Assert.True(SystemInfo.SupportsRenderTextureFormat(format)));
        Assert.False(SystemInfo.SupportsRenderTextureFormat((RenderTextureFormat)99));
        Assert.Equal(0, Texture.totalTextureMemory);
    }

    [Fact]
    public void Instancing_is_supported_until_set_otherwise_as_a_device_without_it_answers()
    {
        var initially = SystemInfo.supportsInstancing;
        try
        {
            SystemInfo.supportsInstancing = false;

            Assert.True(initially);
            Assert.False(SystemInfo.supportsInstancing);
        }
        finally
        {
            SystemInfo.supportsInstancing = true;
        }
    }
}
