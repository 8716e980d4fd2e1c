using Engine;

namespace Host.Tests.devtools;

[Collection(EngineCollection.Name)]
public sealed class PerformanceOverlayTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Application.Reset();
    }

    [Theory]
    [InlineData(180f, 35)]
    [InlineData(135f, 30)]
    [InlineData(90f, 20)]
    [InlineData(72f, 20)]
    public void The_font_grows_with_the_screen_density_up_to_35(float dpi, int size) => Assert.Equal(size, FPSUI.FontSizeFor(dpi));

    [Theory]
    [InlineData(0, false, "No Limit", 5)]
    [InlineData(-1, false, "No Limit", 5)]
    [InlineData(60, false, "60", 5)]
    [InlineData(60, true, "60", 6)]
    public void The_box_shows_the_frame_rate_against_the_target_and_the_graphics_line_only_in_development_builds(int target, bool development, string limit, int lines)
    {
        Application.targetFrameRate = target;
        Application.isDebugBuild = development;
        var overlay = new SceneObject("GameFramework", typeof(FPSUI)).GetComponent<FPSUI>()!;
        run.Frame(0.02);

        var text = overlay.BuildText().TrimEnd('\n').Split('\n');

        Assert.Equal(lines, text.Length);
        Assert.Matches(@"^FPS : \d+ / " + limit + "$", text[0]);
        Assert.Matches(@"^Lua : \d+ KB$", text[3]);
        Assert.Matches(@"^Texture : \d+ KB$", text[4]);
        Assert.All(text.Skip(1), line => Assert.Matches(@"^.+ : \d+ (MB|KB)$", line));
        Assert.Equal(development, text[^1].StartsWith("Graphics : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_box_is_drawn_in_the_top_right_corner_with_the_density_font()
    {
        Screen.dpi = 135f;
        var overlay = new SceneObject("GameFramework", typeof(FPSUI)).GetComponent<FPSUI>()!;

        run.Frame(0.02);

        Assert.Equal(30, overlay.style!.fontSize);
        Assert.Equal(Engine.UI.TextAnchor.MiddleLeft, overlay.style.alignment);
        Screen.dpi = Screen.DefaultDpi;
    }

    [Fact]
    public void The_hot_fix_test_component_logs_its_line_with_every_switch_off()
    {
        Log.SetLogSwitcher(false, false, false);
        new SceneObject("hotfix", typeof(LuaHotfixTest));

        run.Frame();

        Assert.Contains("LuaHotfixTest : 111", log.Conditions);
        Log.SetLogSwitcher(false, true, false);
    }
}
