using System.Text;
using Engine;

namespace Host.Tests.devtools;

/// <summary>The battle-replay harness over a stub of the replay scripts in its own script environment.</summary>
[Collection(EngineCollection.Name)]
public sealed class BattleReplayHarnessTests : IDisposable
{
    private const string InitKey = "BattleReplayInit.lua";

    private readonly EngineRun run = new();
    private readonly LogCapture log = new();
    private readonly BattleReplayTest harness;

    public BattleReplayHarnessTests()
    {
        Application.isDebugBuild = true;
        Log.SetLogSwitcher(false, true, true);
        harness = new SceneObject("replay").AddComponent<BattleReplayTest>();
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(harness.sceneObject);
        log.Dispose();
        Application.Reset();
    }

    private IEnumerable<string> Timings => log.Conditions.Where(line => line.StartsWith("total: ", StringComparison.Ordinal) && line.EndsWith(" ms", StringComparison.Ordinal));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_module_is_loaded_from_its_last_name_or_the_require_error_is_logged(bool held)
    {
        Hold(InitKey, "require 'GameLogic.Battle.X'");
        if (held)
            Hold("X.lua", "loadedX = 'yes'");

        harness.InitBattle();

        Assert.Equal(held ? "yes" : null, harness.m_LuaEnv!.Global.Get<string?>("loadedX"));
        var errors = log.Lines.Where(line => line.Type == LogType.Error).Select(line => line.Condition).ToList();
        if (held)
            Assert.Empty(errors);
        else
            Assert.Contains("module 'GameLogic.Battle.X' not found", Assert.Single(errors));
        Assert.Single(Timings);
    }

    [Fact]
    public void Replaying_more_times_one_call_a_frame_for_a_thousand_frames_from_the_next_one()
    {
        Hold(InitKey, "calls = 0\nfunction testJson() calls = calls + 1 end");
        harness.InitBattle();
        var perFrame = new List<(long Calls, int Timings)>();

        harness.OnReplayBattleMore();
        perFrame.Add((Calls(), Timings.Count() - 1));
        for (var frame = 0; frame < BattleReplayTest.ReplayCalls + 2; frame++)
        {
            run.Frame(0.02);
            perFrame.Add((Calls(), Timings.Count() - 1));
        }

        var expected = Enumerable.Range(0, BattleReplayTest.ReplayCalls + 3)
            .Select(frame => ((long)Math.Min(frame, BattleReplayTest.ReplayCalls), Math.Min(frame, BattleReplayTest.ReplayCalls)));
        Assert.Equal(expected, perFrame);
    }

    public static TheoryData<string, string[], string?> Scripts => new()
    {
        {
            "function testJson() done = (done or '') .. 'json ' end\nfunction OutPutDisMap() done = (done or '') .. 'map ' end\nfunction Clear() done = (done or '') .. 'clear' end",
            ["total", "total", "*** clear ***"], "json map clear"
        },
        { "-- no replay functions", ["total", "total", "*** clear ***"], null },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_operation_calls_its_script_function_when_there_is_one_and_the_timing_lines_stay(string script, string[] lines, string? done)
    {
        Hold(InitKey, script);
        harness.InitBattle();

        harness.OnReplayBattle();
        harness.OnMapDis();
        harness.Clear();

        Assert.Equal(lines, log.Conditions.Select(line => line.StartsWith("total: ", StringComparison.Ordinal) ? "total" : line));
        Assert.Equal(done, harness.m_LuaEnv!.Global.Get<string?>("done"));
    }

    [Fact]
    public void Outside_a_development_build_nothing_runs()
    {
        Application.isDebugBuild = false;
        Hold(InitKey, "ran = true");

        harness.InitBattle();
        harness.OnReplayBattle();
        harness.OnReplayBattleMore();
        harness.Clear();
        run.Frame(0.02);

        Assert.Null(harness.m_LuaEnv);
        Assert.Empty(log.Lines);
    }

    private void Hold(string key, string script) => harness.allLuaByte[key] = Encoding.UTF8.GetBytes(script);

    private long Calls() => harness.m_LuaEnv!.Global.Get<long>("calls");
}
