/// <summary>A named background worker that runs queued tasks one at a time, in the order they were added.</summary>
public class MultiThread
{
    // The current worker; a worker that stopped itself and is finishing its task leaves when a new one replaces it.
    private volatile Thread? thread;
    private readonly AutoResetEvent wakeupEvent = new(false);
    private volatile bool stop;
    private readonly Queue<ThreadTask> tasks = new();

    public MultiThread(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public void Start()
    {
        stop = false;
        thread = new Thread(ThreadProc) { Name = Name, IsBackground = true };
        thread.Start();
    }

    public void AddTask<T>(T task) where T : ThreadTask
    {
        lock (tasks)
            tasks.Enqueue(task);
        Wakeup();
    }

    public void Wakeup() => wakeupEvent.Set();

    public void Sleep() => wakeupEvent.WaitOne();

    /// <summary>
    /// Ends the thread after the task in progress; tasks still queued are dropped. From another thread it waits for
    /// the worker to end; from a task on the worker itself it only signals, and the worker ends after that task.
    /// </summary>
    public void Stop()
    {
        stop = true;
        Thread.MemoryBarrier();
        wakeupEvent.Set();
        var running = thread;
        thread = null;
        if (running is not null && running != Thread.CurrentThread)
            running.Join();
        lock (tasks)
            tasks.Clear();
    }

    /// <summary>
    /// Blocks until every task added before this call has run. Owners that must not lose queued work
    /// call it before <see cref="Stop"/>. Returns at once when no thread runs or when called from the worker itself.
    /// </summary>
    public void Drain()
    {
        var running = thread;
        if (running is null || running == Thread.CurrentThread)
            return;
        using var barrier = new BarrierTask();
        AddTask(barrier);
        barrier.Wait();
    }

    private void ThreadProc()
    {
        if (stop)
            return;
        do
        {
            var task = TakeNext();
            if (task is null)
                wakeupEvent.WaitOne();
            else
                Run(task);
        } while (!stop && thread == Thread.CurrentThread);
    }

    private ThreadTask? TakeNext()
    {
        lock (tasks)
            return tasks.Count > 0 ? tasks.Dequeue() : null;
    }

    private void Run(ThreadTask task)
    {
        try
        {
            task.Process();
        }
        catch (Exception e)
        {
            Log.Error(string.Format("[{0} Exception]{1}", Name, e));
        }
    }

    private sealed class BarrierTask : ThreadTask, IDisposable
    {
        private readonly ManualResetEventSlim reached = new(false);

        public override void Process() => reached.Set();

        public void Wait() => reached.Wait();

        public void Dispose() => reached.Dispose();
    }
}
