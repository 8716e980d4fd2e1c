using Engine;
using Vey;

namespace Host.Tests.core.Utils;

[Collection(EngineCollection.Name)]
public sealed class YieldUtilsTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Log.SetLogSwitcher(false, true, false);
    }

    [Fact]
    public void Waits_are_shared_per_duration_and_kind_and_a_long_one_is_reported_once_when_made()
    {
        Log.SetLogSwitcher(true, true, false);

        var first = YieldUtils.WaitForSeconds(1);
        var again = YieldUtils.WaitForSeconds(1);
        var real = YieldUtils.WaitForSecondsRealtime(1);
        YieldUtils.WaitForSeconds(6);
        YieldUtils.WaitForSeconds(6);
        YieldUtils.WaitForSecondsRealtime(7);

        Assert.Same(first, again);
        Assert.Same(real, YieldUtils.WaitForSecondsRealtime(1));
        Assert.NotSame(first, YieldUtils.WaitForSeconds(1.01f));
        Assert.Same(YieldUtils.WaitForEndOfFrame(), YieldUtils.WaitForEndOfFrame());
        Assert.Same(YieldUtils.WaitForStepUpdate(), YieldUtils.WaitForStepUpdate());
        Assert.Equal(["wait for too long ??? time : 6", "wait for real time too long ??? time : 7"],
            log.Conditions.Where(line => line.Contains("too long", StringComparison.Ordinal)));
    }

    [Fact]
    public void Delays_without_a_callback_or_handle_are_refused_with_an_error()
    {
        var context = new SceneObject("panel").AddComponent<RoutineComponent>();

        var delay = YieldUtils.DelayAction(context, null, 1);
        var endOfFrame = YieldUtils.DoEndOfFrame(null, null);
        YieldUtils.StopDelayAction(context, null);

        Assert.Null(delay);
        Assert.Null(endOfFrame);
        Assert.Equal(
            ["YieldUtils -> DelayAction Para null ...... Context: panel", "YieldUtils -> DelayAction Para null ...... Context: null",
                "YieldUtils -> StopDelay: coroutine null Context: panel"],
            log.Lines.Where(line => line.Type == LogType.Error).Select(line => line.Condition));
    }

    [Fact]
    public void A_delay_on_a_context_runs_after_its_game_time_unless_stopped()
    {
        var context = new SceneObject("panel").AddComponent<RoutineComponent>();
        var (ran, stoppedRan, endOfFrameRan) = (0, 0, 0);

        YieldUtils.DelayAction(context, () => ran++, 0.5f);
        var stopped = YieldUtils.DelayAction(context, () => stoppedRan++, 0.5f);
        YieldUtils.DoEndOfFrame(context, () => endOfFrameRan++);
        YieldUtils.StopDelayAction(context, stopped);
        run.Frame(0.3);
        var early = ran;
        run.Frame(0.3);

        Assert.Equal((0, 1, 0, 1), (early, ran, stoppedRan, endOfFrameRan));
    }

    [Fact]
    public void Delays_without_context_run_on_a_hidden_host_that_is_made_again_once_destroyed()
    {
        var ran = 0;
        YieldUtils.DelayActionWithOutContext(() => ran++, 0.5f);
        var empty = YieldUtils.DelayActionWithOutContext(null, 0.1f);
        var host = YieldUtils.RoutineUtil.Instance;
        run.Frame(0.3);
        run.Frame(0.3);

        Assert.Equal(("YieldUtil", HideFlags.HideAndDontSave, 1, true), (host.name, host.sceneObject.hideFlags, ran, empty.isDone));
        EngineObject.Destroy(host.sceneObject);
        run.Frame();
        YieldUtils.DelayActionWithOutContext(() => ran++, 0.5f);
        run.Frame(0.3);
        run.Frame(0.3);

        Assert.NotSame(host, YieldUtils.RoutineUtil.Instance);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Real_time_delays_ignore_the_time_scale()
    {
        var ran = 0;
        Time.timeScale = 0;

        YieldUtils.RoutineUtil.DoDelayRealTimeAction(0.5f, () => ran++);
        run.Frame(0.6);

        Time.timeScale = 1;
        Assert.Equal(1, ran);
    }
}
