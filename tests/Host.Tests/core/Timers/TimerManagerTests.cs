using Engine;
using Host.Tests.core.Singletons;

namespace Host.Tests.core.Timers;

[Collection(EngineCollection.Name)]
public class TimerManagerTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture log = new();
    private readonly TimerManager timers = new();
    private readonly List<int> ranAt = new();
    private int tick;

    public void Dispose() => log.Dispose();

    private void Tick(float delta, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            tick++;
            timers.OnUpdate(delta);
        }
    }

    private void Record() => ranAt.Add(tick);

    public static TheoryData<float, float, int, float, int, int[]> FrameTimeCases => new()
    {
        // start, interval, repeat times, frame time, ticks, ticks in which the task ran
        { 0f, 1f, -1, 0.25f, 12, [1, 4, 8, 12] },
        { 0f, 0.1f, -1, 0.25f, 4, [1, 2, 3, 4] },
        { 0.5f, 1f, 2, 0.25f, 12, [2, 6] },
        { 0f, 0f, 0, 0.25f, 3, [1] },
        { 0f, 0f, 1, 0.25f, 3, [1] },
        { 0f, 0f, 3, 0.25f, 5, [1, 2, 3] },
        { 0f, 0f, -1, 0.25f, 5, [1, 2, 3, 4, 5] },
        // The game clock stopped: a delayed task waits, a zero-delay one still runs.
        { 0.1f, 1f, 1, 0f, 5, [] },
        { 0f, 1f, 1, 0f, 5, [1] },
    };

    [Theory]
    [MemberData(nameof(FrameTimeCases))]
    public void A_frame_time_task_runs_when_its_time_has_accumulated_and_as_often_as_its_count_says(
        float start, float interval, int repeatTimes, float frameTime, int ticks, int[] expected)
    {
        var task = timers.AddRepeatTask(start, interval, repeatTimes, Record);

        Tick(frameTime, ticks);

        Assert.Equal(expected, ranAt);
        Assert.Equal(repeatTimes >= 0 && expected.Length > 0, !timers.HasTimerTask(task));
    }

    public static TheoryData<TimerType, float, float> NeverDueCases => new()
    {
        // timer type, delay, interval
        { TimerType.FIXED_DURATION, float.NaN, 0.1f },
        { TimerType.FIXED_DURATION, 0f, float.NaN },
        { TimerType.FIXED_DURATION, float.PositiveInfinity, 0.1f },
        { TimerType.FIXED_REALTIME_DURATION, float.NaN, 0.1f },
        { TimerType.FIXED_REALTIME_DURATION, 0f, float.NaN },
        { TimerType.FIXED_REALTIME_DURATION, float.PositiveInfinity, 0.1f },
        { TimerType.EVERY_FRAME, float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(NeverDueCases))]
    public void A_task_whose_delay_or_interval_is_never_reached_never_runs(TimerType type, float delay, float interval)
    {
        var task = type == TimerType.FIXED_REALTIME_DURATION
            ? timers.AddRealtimeRepeatTask(delay, interval, -1, Record)
            : timers.AddTask(type, delay, interval, -1, Record);

        for (var i = 0; i < 10; i++)
        {
            run.Clock.Advance(1);
            Tick(1f);
        }

        Assert.Empty(ranAt);
        Assert.True(timers.HasTimerTask(task));
    }

    [Fact]
    public void A_real_time_task_runs_while_the_game_clock_is_stopped_and_catches_up_once_per_tick_after_a_stall()
    {
        timers.AddRealtimeRepeatTask(0f, 1f, -1, Record);
        Tick(0f);
        run.Clock.Advance(10);

        Tick(0f, 11);

        // Due at 1, 2, ... 10 seconds: one run on each of the ten ticks after the stall, then none until 11 s.
        Assert.Equal(Enumerable.Range(1, 11), ranAt);
        run.Clock.Advance(1);
        Tick(0f);
        Assert.Equal(13, ranAt[^1]);
    }

    [Fact]
    public void A_real_time_one_shot_counts_its_delay_from_now()
    {
        run.Clock.Advance(5);
        timers.AddRealtimeOneShotTask(2f, Record);

        run.Clock.Advance(1.5);
        Tick(1f);
        run.Clock.Advance(0.5);
        Tick(0f);
        Tick(0f);

        Assert.Equal([2], ranAt);
    }

    [Fact]
    public void A_cancelled_task_never_runs_and_is_held_until_the_next_tick()
    {
        var task = timers.AddOneShotTask(0.5f, Record);

        timers.RemoveTimerTask(task);
        Assert.True(task!.IsCancelled && task.IsDone);
        Assert.True(timers.HasTimerTask(task));
        Tick(1f);

        Assert.Empty(ranAt);
        Assert.False(timers.HasTimerTask(task));
        Assert.False(timers.HasTimerTask(null));
    }

    [Fact]
    public void Tasks_due_together_run_in_the_order_added_and_a_callback_may_add_and_cancel_within_the_tick()
    {
        var ran = new List<string>();
        TimerTask? later = null;
        TimerTask? delayed = null;
        timers.AddOneShotTask(0f, () =>
        {
            ran.Add("first");
            timers.AddOneShotTask(0f, () => ran.Add("added"));
            delayed = timers.AddOneShotTask(1.5f, () => ran.Add("delayed"));
            timers.RemoveTimerTask(later);
        });
        timers.AddOneShotTask(0f, () => ran.Add("second"));
        later = timers.AddOneShotTask(0f, () => ran.Add("cancelled"));

        Tick(1f);
        Assert.Equal(["first", "second", "added"], ran);
        Assert.False(timers.HasTimerTask(later));

        // The delayed task already counted the tick in which it was added.
        Tick(0.5f);
        Assert.Equal(["first", "second", "added", "delayed"], ran);
        Assert.False(timers.HasTimerTask(delayed));
    }

    [Fact]
    public void A_task_whose_owner_was_destroyed_is_dropped_at_its_due_time_without_running()
    {
        var owner = new SceneObject("effect", typeof(Marker)).GetComponent<Marker>();
        var owned = timers.AddOneShotTask(1f, Record)!.SetOwner(owner);
        var unowned = timers.AddOneShotTask(1f, () => ranAt.Add(-1))!.SetOwner(null);
        EngineObject.Destroy(owner!.sceneObject);
        run.Frame();

        Assert.True(owned.IsOwnerDestroyed && owned.IsDone);
        Tick(0.5f);
        Assert.True(timers.HasTimerTask(owned));
        Tick(0.5f);

        Assert.Equal([-1], ranAt);
        Assert.False(timers.HasTimerTask(owned));
        Assert.False(unowned.IsOwnerDestroyed);
    }

    [Fact]
    public void A_throwing_callback_is_logged_counts_as_a_run_and_does_not_stop_the_others()
    {
        var throwing = timers.AddRepeatTask(0f, 1f, 2, () =>
        {
            Record();
            throw new InvalidOperationException("boom");
        });
        var ran = 0;
        timers.AddRepeatTask(0f, 1f, -1, () => ran++);

        Tick(1f, 3);

        Assert.Equal([1, 2], ranAt);
        Assert.Equal(3, ran);
        Assert.False(timers.HasTimerTask(throwing));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, line =>
        {
            Assert.Equal(LogType.Error, line.Type);
            Assert.StartsWith("TimerTask Exception:boom \n StackTrace:", line.Condition);
            Assert.Contains(nameof(A_throwing_callback_is_logged_counts_as_a_run_and_does_not_stop_the_others), line.Condition);
        });
    }

    [Fact]
    public void Integer_callbacks_get_their_handler_id_and_a_missing_callback_adds_nothing()
    {
        var ids = new List<int>();
        timers.AddOneShotTask(0f, ids.Add, 7);
        timers.AddTask(TimerType.FIXED_DURATION, 0f, 0f, 2, ids.Add, 9);

        Assert.Null(timers.AddOneShotTask(0f, (Action?)null));
        Assert.Null(timers.AddOneShotTask(0f, null, 1));
        Assert.Null(timers.AddFrameExecuteTask(null));
        Tick(0f, 3);

        Assert.Equal([7, 9, 9], ids);
    }

    [Fact]
    public void An_every_frame_task_runs_on_each_tick_until_cancelled()
    {
        var task = timers.AddFrameExecuteTask(Record);

        Tick(0f);
        Tick(0.5f, 2);
        timers.RemoveTimerTask(task);
        Tick(0.5f);

        Assert.Equal([1, 2, 3], ranAt);
        Assert.False(timers.HasTimerTask(task));
    }

    [Fact]
    public void A_task_without_any_callback_finishes_at_its_due_time_without_running()
    {
        var task = new TimerTask(TimerType.FIXED_DURATION, 0f, 0f, -1, (Action?)null);

        Assert.True(task.Update(0f));
        Assert.True(task.Execute());
        Assert.Equal("", task.GetActionName());
    }

    [Fact]
    public void The_501st_task_reports_once_the_total_and_the_callbacks_holding_six_or_more_tasks()
    {
        for (var i = 0; i < 480; i++)
            timers.AddOneShotTask(1f, _ => { }, i);
        for (var i = 0; i < 10; i++)
            timers.AddOneShotTask(1f, Often);
        for (var i = 0; i < 5; i++)
            timers.AddOneShotTask(1f, Rarely);
        for (var i = 0; i < 5; i++)
            timers.AddOneShotTask(1f, Sometimes<int>);
        Assert.Empty(log.Lines);

        timers.AddOneShotTask(1f, Sometimes<int>);
        timers.AddOneShotTask(1f, Often);

        Assert.Equal(
        [
            "TimerTask count is more than 500 ,total count = 501",
            "warning:TimerTask method name :   count : 480",
            "warning:TimerTask method name : Often()  count : 10",
            "warning:TimerTask method name : Sometimes<Int32>()  count : 6",
        ], log.Conditions);
        Assert.All(log.Lines, line => Assert.Equal(LogType.Error, line.Type));
    }

    [Fact]
    public void A_zero_delay_task_added_from_a_worker_runs_on_the_main_thread_at_the_next_tick()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        Thread? worker = null;
        timers.AddOneShotTask(0f, () =>
        {
            // Added while the tick holds the lock: the worker waits and its task cannot run in this tick.
            worker = new Thread(() => timers.AddOneShotTask(0f, () => ranOn.Add(Environment.CurrentManagedThreadId)));
            worker.Start();
        });

        Tick(0f);
        worker!.Join();
        Assert.Empty(ranOn);
        Tick(0f);

        Assert.Equal([mainThread], ranOn);
    }

    [Fact]
    public void Tasks_added_from_many_threads_while_the_main_thread_ticks_each_run_once_on_the_main_thread()
    {
        const int threads = 4;
        const int perThread = 100;
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
                timers.AddOneShotTask(0f, () => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();

        workers.ForEach(worker => worker.Start());
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (workers.Any(worker => worker.IsAlive) && DateTime.UtcNow < deadline)
            Tick(0.02f);
        workers.ForEach(worker => worker.Join());
        Tick(0.02f);

        Assert.Equal(threads * perThread, ranOn.Count);
        Assert.All(ranOn, thread => Assert.Equal(mainThread, thread));
    }

    [Fact]
    public void The_shared_manager_is_one_instance_and_Release_drops_every_task()
    {
        var shared = TimerManager.Instance;
        shared.Release();
        var task = shared.AddRepeatTask(0f, 1f, -1, Record);

        shared.Release();

        Assert.Same(shared, TimerManager.Instance);
        Assert.False(shared.HasTimerTask(task));
        shared.OnUpdate(1f);
        Assert.Empty(ranAt);
    }

    private static void Often()
    {
    }

    private static void Rarely()
    {
    }

    private static void Sometimes<T>()
    {
    }

    public sealed class Marker : Behaviour;
}
