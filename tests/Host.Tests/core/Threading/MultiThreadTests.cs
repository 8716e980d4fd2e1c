using System.Collections.Concurrent;
using Engine;

namespace Host.Tests.core.Threading;

[Collection("log")]
public class MultiThreadTests
{
    private sealed class ActionTask(Action action) : ThreadTask
    {
        public override void Process() => action();
    }

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public void Tasks_from_several_threads_run_one_at_a_time_in_each_producers_order()
    {
        var worker = new MultiThread("order_test");
        worker.Start();
        var ran = new ConcurrentQueue<(int Producer, int Index)>();
        var running = 0;
        var overlapped = false;
        Parallel.For(0, 4, producer =>
        {
            for (var i = 0; i < 500; i++)
            {
                var index = i;
                worker.AddTask(new ActionTask(() =>
                {
                    overlapped |= Interlocked.Increment(ref running) > 1;
                    ran.Enqueue((producer, index));
                    Interlocked.Decrement(ref running);
                }));
            }
        });
        worker.Drain();
        worker.Stop();

        Assert.False(overlapped);
        Assert.Equal(2000, ran.Count);
        foreach (var group in ran.GroupBy(entry => entry.Producer))
            Assert.Equal(Enumerable.Range(0, 500), group.Select(entry => entry.Index));
    }

    [Fact]
    public void A_throwing_task_is_logged_with_the_worker_name_and_the_next_task_runs()
    {
        var lines = new List<string>();
        Engine.Debug.LogCallback record = (condition, _, _) => lines.Add(condition);
        Engine.Debug.logMessageReceived += record;
        try
        {
            MainThread.Claim();
            var worker = new MultiThread("gm_log_thread");
            worker.Start();
            var nextRan = new ManualResetEventSlim();
            worker.AddTask(new ActionTask(() => throw new InvalidOperationException("boom")));
            worker.AddTask(new ActionTask(nextRan.Set));

            Assert.True(nextRan.Wait(Limit));
            worker.Stop();
            Engine.Debug.DispatchPending();
        }
        finally
        {
            Engine.Debug.logMessageReceived -= record;
        }
        var line = Assert.Single(lines, l => l.StartsWith("[gm_log_thread Exception]"));
        Assert.StartsWith("[gm_log_thread Exception]System.InvalidOperationException: boom", line);
        Assert.Contains(" at ", line);
    }

    [Fact]
    public void Stop_waits_for_the_running_task_and_drops_the_queued_ones()
    {
        var worker = new MultiThread("stop_test");
        worker.Start();
        var started = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        var firstFinished = false;
        var secondRan = false;
        worker.AddTask(new ActionTask(() =>
        {
            started.Set();
            gate.Wait();
            firstFinished = true;
        }));
        worker.AddTask(new ActionTask(() => secondRan = true));
        Assert.True(started.Wait(Limit));

        var stopper = new Thread(worker.Stop);
        stopper.Start();
        WaitUntil(() => (stopper.ThreadState & ThreadState.WaitSleepJoin) != 0);
        gate.Set();
        Assert.True(stopper.Join(Limit));

        Assert.True(firstFinished);
        Assert.False(secondRan);
    }

    [Fact]
    public void Stop_from_a_task_on_the_worker_returns_and_the_worker_ends_after_that_task()
    {
        var worker = new MultiThread("self_stop_test");
        worker.Start();
        Thread? workerThread = null;
        var stopped = new ManualResetEventSlim();
        var laterRan = false;
        worker.AddTask(new ActionTask(() =>
        {
            workerThread = Thread.CurrentThread;
            worker.Stop();
            stopped.Set();
        }));
        worker.AddTask(new ActionTask(() => laterRan = true));

        Assert.True(stopped.Wait(TimeSpan.FromSeconds(1)));
        Assert.True(workerThread!.Join(Limit));
        Assert.False(laterRan);
    }

    [Fact]
    public void Stop_before_start_empties_the_queue_and_a_later_start_runs_new_tasks()
    {
        var worker = new MultiThread("never_started");
        var dropped = false;
        worker.AddTask(new ActionTask(() => dropped = true));
        worker.Stop();

        var ran = new ManualResetEventSlim();
        worker.AddTask(new ActionTask(ran.Set));
        worker.Start();

        Assert.True(ran.Wait(Limit));
        worker.Stop();
        Assert.False(dropped);
    }

    [Fact]
    public void Drain_returns_after_every_earlier_task_has_run()
    {
        var worker = new MultiThread("drain_test");
        worker.Start();
        var count = 0;
        for (var i = 0; i < 100; i++)
            worker.AddTask(new ActionTask(() => { Thread.SpinWait(1000); count++; }));

        worker.Drain();

        Assert.Equal(100, count);
        worker.Stop();
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not reached in time");
            Thread.Yield();
        }
    }
}
