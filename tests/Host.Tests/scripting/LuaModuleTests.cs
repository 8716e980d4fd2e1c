using Engine;
using Host.Tests.core;
using Lunet;

namespace Host.Tests.scripting;

[Collection(EngineCollection.Name)]
public class LuaModuleTests
{
    private const string RecordingMain = """
        calls = {}
        local function record(...) calls[#calls + 1] = table.pack(...) end
        function Start() record('Start') end
        function Update(dt, udt, ...) record('Update', dt, udt, select('#', ...)) end
        function LateUpdate(...) record('LateUpdate', select('#', ...)) end
        function FixedUpdate(step, ...) record('FixedUpdate', step, select('#', ...)) end
        function OnApplicationFocus(focus, t, ...) record('OnApplicationFocus', focus, t, select('#', ...)) end
        function OnApplicationPause(paused, ...) record('OnApplicationPause', paused, select('#', ...)) end
        function OnApplicationQuit(...) record('OnApplicationQuit', select('#', ...)) end
        Game = { Localization = {} }
        """;

    [Fact]
    public void The_real_environment_on_the_headless_engine_gets_every_frame_pass_and_application_notice()
    {
        using var run = new LauncherRun();
        PlayerPrefs.SetString(GameLauncher.KEY_LAST_APP_VERSION, "1.2.3.1");
        using var folders = new ScriptFolders();
        ScriptFolders.Archive(("Main", RecordingMain)).WriteTo(folders.Res);

        run.Start();
        run.PassFetchVersion();
        var lua = GameLauncher.Lua!;
        Assert.Equal(LaunchStateEnum.FetchServer, GameLauncher.StateMachine!.GetCurStateName());
        Assert.NotNull(LuaModule.m_GameLua);
        Clear(lua);

        run.Frame();
        var dt = Time.deltaTime;
        run.Loop.SetFocus(false);
        var focusedAt = Time.realtimeSinceStartup;
        run.Loop.SetPause(true);
        run.Loop.Quit();

        var calls = Calls(lua);
        var steps = calls.TakeWhile(call => call[0] == "FixedUpdate").ToList();
        Assert.NotEmpty(steps);
        Assert.All(steps, step => Assert.Equal(["FixedUpdate", F(Time.fixedDeltaTime), "0"], step));
        Assert.Equal(
            [
                ["Update", F(dt), F(dt), "0"],
                ["LateUpdate", "0"],
                ["OnApplicationFocus", "false", F(focusedAt), "0"],
                ["OnApplicationPause", "true", "0"],
                ["OnApplicationQuit", "0"],
            ],
            calls.Skip(steps.Count));
    }

    [Fact]
    public void The_sample_content_starts_from_the_packed_archive_of_the_app_package_and_runs_every_frame()
    {
        using var folders = new ScriptFolders();
        Application.streamingAssetsPath = Archive.ContentArchiveTests.Package;
        var previous = LaunchModuleManager.Instance;
        var lua = new LaunchModuleManager().Add<LuaModule>();
        try
        {
            using var log = new LogCapture();

            lua.startLua();
            for (var i = 0; i < 30; i++)
                lua.Update(1f / 30, 1f / 30);

            Assert.Equal(["[Main] started"], log.Conditions);
            Assert.True(lua.Env!.DoString("return package.loaded.StartScreen ~= nil")[0] is true);
        }
        finally
        {
            lua._codeStream?.Dispose();
            lua.Env!.Dispose();
            LaunchModuleManager.Instance = previous;
        }
    }

    [Fact]
    public void Start_runs_once_and_the_hooks_keep_the_functions_the_globals_named_then()
    {
        using var host = new ScriptHost(("Main", RecordingMain));
        host.Module.Update(1, 2);
        Assert.Null(host.Run("return calls"));

        host.Start();
        host.Run("function Update() calls[#calls + 1] = table.pack('replaced') end function LateUpdate() end");
        host.Module.Update(0.5f, 0.25f);
        host.Module.PostUpdate();

        Assert.Equal([["Start"], ["Update", "0.5", "0.25", "0"], ["LateUpdate", "0"]], Calls(host.Module));
    }

    [Fact]
    public void Hooks_the_scripts_leave_undefined_are_skipped()
    {
        using var host = new ScriptHost(("Main", "function Start() started = true end")).Start();

        host.Module.Update(1, 1);
        host.Module.PostUpdate();
        host.Module.StepUpdate();
        host.Module.OnAppFocus(true);
        host.Module.OnAppPause(true);
        host.Module.OnAppQuit();

        Assert.Equal(true, host.Run("return started"));
        Assert.Null(LuaModule.m_GameLua);
    }

    [Theory]
    [InlineData("Other", "module 'Main' not found")]
    [InlineData("Main", "the scripts define no global function \"Start\"")]
    public void Starting_fails_before_any_hook_is_bound_when_Main_or_Start_is_missing(string module, string message)
    {
        using var host = new ScriptHost((module, "function Update() updated = true end"));

        var error = Assert.Throws<LuaException>(host.Module.startLua);
        host.Module.Update(1, 1);

        Assert.Contains(message, error.Message);
        Assert.Null(host.Run("return updated"));
    }

    [Fact]
    public void A_truncated_archive_fails_the_start_with_an_error_naming_the_module()
    {
        using var host = new ScriptHost(("Main", "function Start() end -- long enough to be cut short"));
        var body = Path.Combine(host.Folders.Res, MavScript.ScriptArchive.BodyFileName);
        File.WriteAllBytes(body, File.ReadAllBytes(body)[..8]);

        var error = Assert.Throws<LuaException>(host.Module.startLua);

        Assert.Contains("too short for module \"Main\"", error.Message);
    }

    [Fact]
    public void A_script_error_in_a_hook_reaches_the_module_loop_and_the_hook_stays_bound()
    {
        using var host = new ScriptHost(("Main", "n = 0 function Start() end function Update() n = n + 1 error('boom') end")).Start();

        Assert.Contains("boom", Assert.Throws<LuaException>(() => host.Module.Update(1, 1)).Message);
        Assert.Throws<LuaException>(() => host.Module.Update(1, 1));

        Assert.Equal(2L, host.Run("return n"));
    }

    [Fact]
    public void The_archive_stream_closes_at_the_first_post_update_after_sixty_idle_seconds()
    {
        var clock = new ManualClock();
        _ = new EngineLoop(new HeadlessBackend(), clock);
        using var folders = new ScriptFolders();
        ScriptFolders.Archive(("Main", "return 1")).WriteTo(folders.Res);
        var module = new LuaModule();
        module.InitScriptsInfo();
        var name = "Main";
        bool OpenAfterPostUpdateIn(double seconds)
        {
            clock.Advance(seconds);
            module.PostUpdate();
            return module._codeStream is not null;
        }
        try
        {
            clock.Advance(5);
            Assert.True(module.MyLoader2(ref name, out _, out _));
            Assert.True(OpenAfterPostUpdateIn(60));
            Assert.False(OpenAfterPostUpdateIn(0.5));

            // A focus change while closed still moves the deadline; a later read sets its own.
            module.OnAppFocus(false);
            clock.Advance(30);
            Assert.True(module.MyLoader2(ref name, out _, out _));
            clock.Advance(45);
            module.OnAppFocus(true);
            Assert.True(OpenAfterPostUpdateIn(59));
            Assert.False(OpenAfterPostUpdateIn(2));
        }
        finally
        {
            module._codeStream?.Dispose();
        }
    }

    private static string F(double value) => ((float)value).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static void Clear(LuaModule lua) => lua.Env!.DoString("calls = {}");

    /// <summary>Each recorded call as its name and arguments in text, numbers read back as the host's floats.</summary>
    private static List<string[]> Calls(LuaModule lua)
    {
        var calls = lua.Env!.Global.Get<LuaTable>("calls");
        var result = new List<string[]>();
        for (var i = 1; i <= calls.Length; i++)
        {
            var call = calls.Get<int, LuaTable>(i);
            var count = call.Get<int>("n");
            result.Add(Enumerable.Range(1, count).Select(j => Text(call.Get<int, object?>(j))).ToArray());
        }
        return result;
    }

    private static string Text(object? value) => value switch
    {
        double number => F(number),
        bool flag => flag ? "true" : "false",
        null => "nil",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
    };
}
