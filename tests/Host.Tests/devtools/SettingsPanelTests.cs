using Engine;
using Engine.UI;
using Host.Tests.scripting;
using Lunet;
using TestSupport;

namespace Host.Tests.devtools;

[Collection(EngineCollection.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    private const string AdapterSetting = """
        calls = {}
        AdapterSetting = {
          Test = function(self, ...) calls[#calls + 1] = 'Test(' .. table.concat({...}, ',') .. ')' end,
          Test2 = function(self, ...) calls[#calls + 1] = 'Test2(' .. table.concat({...}, ',') .. ')' end,
        }
        """;

    private readonly LogCapture log = new();
    private OverlayScene? scene;
    private ScriptHost? host;

    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        RectMask.enabledGlobally = true;
        OnDemandRendering.renderFrameInterval = 1;
        Application.Reset();
    }

    private GTestUIMisc Panel(bool development = true)
    {
        scene = new OverlayScene(development);
        host = new ScriptHost(("Main", "function Start() end"));
        host.Run(AdapterSetting);
        var panel = new SceneObject("misc").AddComponent<GTestUIMisc>();
        scene.Frame();
        return panel;
    }

    private string Calls => string.Join(' ', host!.Env.Global.Get<LuaTable>("calls") is { } calls
        ? Enumerable.Range(1, calls.Length).Select(i => calls.Get<int, string>(i))
        : []);

    [Theory]
    [InlineData("AdapterSetting, Test2, 2", "Test2(2)")]
    [InlineData("AdapterSetting, Test", "Test()")]
    [InlineData("A, B, C, D", "")]
    [InlineData("AdapterSetting", "")]
    public void A_console_command_calls_the_script_function_named_by_its_parts(string command, string called)
    {
        var panel = Panel();

        panel.RunCommand(command);

        Assert.Equal(called, Calls);
    }

    [Fact]
    public void Outside_a_development_build_the_console_calls_nothing()
    {
        var panel = Panel(development: false);

        panel.RunCommand("AdapterSetting, Test2, 2");

        Assert.Equal("", Calls);
    }

    [Fact]
    public void A_typed_command_joins_the_presets_once()
    {
        var panel = Panel();

        panel.RunCommand("AdapterSetting, Test");
        panel.RunCommand("AdapterSetting, Other");
        panel.RunCommand("AdapterSetting, Other");

        Assert.Equal(9, GTestUIMgr.Instance!.funcList.Count);
    }

    [Theory]
    [InlineData("RectMask.toggle, False", false)]
    [InlineData("RectMask.toggle, True", true)]
    public void The_host_target_flips_the_clip_masks(string command, bool enabled)
    {
        var panel = Panel();
        panel.isLuaFunc = false;
        RectMask.enabledGlobally = !enabled;

        panel.RunCommand(command);

        Assert.Equal(enabled, RectMask.enabledGlobally);
    }

    [Fact]
    public void The_host_target_switches_the_renderers_under_a_found_object_inactive_ones_included()
    {
        var panel = Panel();
        panel.isLuaFunc = false;
        var ocean = new SceneObject("Ocean");
        var water = new SceneObject("water_Base", typeof(MeshRenderer));
        water.transform.SetParent(ocean.transform, false);
        var hidden = new SceneObject("deep", typeof(MeshRenderer));
        hidden.transform.SetParent(water.transform, false);
        hidden.SetActive(false);

        panel.RunCommand("SceneObject.Find, Ocean/water_Base, Disable");

        Assert.False(water.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(hidden.GetComponent<MeshRenderer>()!.enabled);
    }

    [Theory]
    [InlineData(0, "previous", 4)]
    [InlineData(4, "next", 0)]
    [InlineData(2, "next", 3)]
    public void The_scene_buttons_wrap_around_the_build_list(int from, string button, int loaded)
    {
        var panel = Panel();
        for (var i = 0; i < 5; i++)
            SceneManager.RegisterScene("level" + i, _ => { });
        panel.curSceneIndex = from;

        if (button == "next")
            panel.NextScene();
        else
            panel.PreviousScene();

        Assert.Equal("level" + loaded, SceneManager.GetActiveScene().name);
        Assert.Equal(loaded, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_screen_resolution_is_capped_at_the_display_height()
    {
        var panel = Panel();
        scene!.run.Backend.MonitorResolution = new Resolution(1280, 720, 60);

        panel.OnScreenResolutionEdited("1080");

        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }

    [Fact]
    public void A_render_resolution_above_the_screen_height_renders_at_scale_one()
    {
        var panel = Panel();
        RenderPipeline.activeAsset.renderScale = 0.5f;

        panel.OnRenderResolutionEdited("2000");

        Assert.Equal(1f, RenderPipeline.activeAsset.renderScale);
    }

    [Fact]
    public void A_frame_rate_that_is_not_a_number_is_rejected_and_a_number_turns_vertical_sync_off()
    {
        var panel = Panel();
        Application.targetFrameRate = 30;

        panel.OnFrameRateEdited("abc");
        var afterBad = Application.targetFrameRate;
        panel.OnFrameRateEdited("45");

        Assert.Equal(30, afterBad);
        Assert.Contains("frame rate error! abc", log.Conditions);
        Assert.Equal((45, 0), (Application.targetFrameRate, QualitySettings.vSyncCount));
    }

    [Fact]
    public void A_render_frame_interval_of_three_renders_one_frame_in_three()
    {
        var panel = Panel();
        var camera = new SceneObject("camera").AddComponent<Camera>();

        panel.OnRenderFrameIntervalEdited("3");
        var rendered = 0;
        for (var i = 0; i < 3; i++)
        {
            scene!.Frame();
            rendered += scene.run.Backend.ViewOf(camera) is null ? 0 : 1;
        }

        Assert.Equal(1, rendered);
    }

    [Fact]
    public void An_applied_count_switches_the_test_objects_below_it_from_the_next_frame()
    {
        var panel = Panel();
        var renderers = Enumerable.Range(0, 14).Select(i =>
        {
            var target = new SceneObject("test" + i, typeof(MeshRenderer), typeof(GTestToggle));
            target.GetComponent<GTestToggle>()!.index = i;
            return target.GetComponent<MeshRenderer>()!;
        }).ToList();
        panel.curDictKey = GTestUIMgr.kTestCountKey;

        panel.ApplySetting("12");
        scene!.Frame();

        Assert.Equal(Enumerable.Range(0, 14).Select(i => i < 12), renderers.Select(r => r.enabled));
    }

    [Fact]
    public void The_read_out_toggle_starts_as_it_shows_and_on_selects_the_detailed_read_out()
    {
        var panel = Panel();

        panel.OnFpsToggled(true);

        Assert.False(GTestUIMgr.Instance!.onlyAverageFPS);
    }

    [Theory]
    [InlineData(1, LogType.Warning)]
    [InlineData(2, LogType.Assert)]
    [InlineData(3, LogType.Error)]
    [InlineData(4, LogType.Exception)]
    [InlineData(0, LogType.Log)]
    [InlineData(7, LogType.Log)]
    public void The_log_drop_down_maps_its_entries_to_the_engine_log_filter(int entry, LogType filter)
    {
        var panel = Panel();

        panel.OnLogLevelChosen(entry);

        Assert.Equal(filter, Debug.filterLogType);
    }

    [Fact]
    public void The_log_toggle_silences_the_engine_log_and_a_warning_filter_drops_plain_lines()
    {
        var panel = Panel();
        panel.OnShowLogToggled(false);
        Debug.LogError("while off");
        panel.OnShowLogToggled(true);
        panel.OnLogLevelChosen(1);
        Debug.Log("plain");
        Debug.LogWarning("kept");

        Assert.DoesNotContain("while off", log.Conditions);
        Assert.DoesNotContain("plain", log.Conditions);
        Assert.Contains("kept", log.Conditions);
    }

    [Theory]
    [InlineData(0, TextAnchor.UpperLeft)]
    [InlineData(1, TextAnchor.UpperCenter)]
    [InlineData(2, TextAnchor.UpperRight)]
    [InlineData(3, TextAnchor.MiddleCenter)]
    public void The_top_line_drop_down_aligns_the_overlay_line_and_ignores_other_entries(int entry, TextAnchor alignment)
    {
        var panel = Panel();
        panel.horizontalLayoutGroup = new SceneObject("top line", typeof(RectTransform)).AddComponent<HorizontalLayoutGroup>();
        panel.horizontalLayoutGroup.childAlignment = TextAnchor.MiddleCenter;

        panel.OnTopLineAlignChosen(entry);

        Assert.Equal(alignment, panel.horizontalLayoutGroup.childAlignment);
    }

    [Fact]
    public void Without_the_top_line_the_drop_down_logs_its_error_and_the_event_system_toggle_switches_the_overlay_own()
    {
        var panel = Panel();
        var own = new SceneObject("events", typeof(EventSystem)).GetComponent<EventSystem>()!;
        GTestUIMgr.Instance!.eventSystem = own;

        panel.OnTopLineAlignChosen(1);
        panel.OnEventSystemToggled(false);
        var offActive = own.sceneObject.activeSelf;
        panel.OnEventSystemToggled(true);

        Assert.Contains("horizontalLayoutGroup is null!", log.Conditions);
        Assert.False(offActive);
        Assert.True(own.sceneObject.activeSelf);
    }
}
