/// <summary>
/// The host's one scheduler of delayed and repeating callbacks, ticked once a frame by the launcher. Every callback
/// runs on the main thread inside the tick, so other threads hand work to the main thread by adding a zero-delay task.
/// One re-entrant lock (the monitor of <see cref="taskList"/>) guards the tasks: callbacks may add, cancel and query.
/// </summary>
public class TimerManager : Singleton<TimerManager>
{
    private const int FrequentCallbackCount = 6;

    public readonly int MAX_TASK_COUNT = 500;
    private readonly List<TimerTask> taskList = new();
    private readonly List<TimerTask> toBeRemoved = new();
    private bool haveCheckedException;

    public TimerTask? AddTask(TimerType timerType, float startTime, float interval, int repeatTimes, Action? callback)
    {
        if (callback is null)
            return null;
        return Add(new TimerTask(timerType, startTime, interval, repeatTimes, callback));
    }

    public TimerTask? AddTask(TimerType timerType, float startTime, float interval, int repeatTimes, Action<int>? callback, int handlerId)
    {
        if (callback is null)
            return null;
        return Add(new TimerTask(timerType, startTime, interval, repeatTimes, callback, handlerId));
    }

    public TimerTask? AddOneShotTask(float delay, Action? callback) =>
        AddTask(TimerType.FIXED_DURATION, delay, 0f, 1, callback);

    public TimerTask? AddOneShotTask(float delay, Action<int>? callback, int handlerId) =>
        AddTask(TimerType.FIXED_DURATION, delay, 0f, 1, callback, handlerId);

    public TimerTask? AddRealtimeOneShotTask(float delay, Action? callback) =>
        AddTask(TimerType.FIXED_REALTIME_DURATION, Engine.Time.realtimeSinceStartup + delay, 0f, 1, callback);

    public TimerTask? AddRepeatTask(float start, float interval, int repeatTimes, Action? callback) =>
        AddTask(TimerType.FIXED_DURATION, start, interval, repeatTimes, callback);

    public TimerTask? AddRealtimeRepeatTask(float start, float interval, int repeatTimes, Action? callback) =>
        AddTask(TimerType.FIXED_REALTIME_DURATION, Engine.Time.realtimeSinceStartup + start, interval, repeatTimes, callback);

    /// <summary>Runs <paramref name="callback"/> on every tick until the task is cancelled.</summary>
    public TimerTask? AddFrameExecuteTask(Action? callback) =>
        AddTask(TimerType.EVERY_FRAME, 0f, 0f, -1, callback);

    /// <summary>Cancels the task; it is dropped at the next tick.</summary>
    public void RemoveTimerTask(TimerTask? task) => task?.Cancel();

    /// <summary>Whether the task is still held; a cancelled task is until the next tick.</summary>
    public bool HasTimerTask(TimerTask? task)
    {
        if (task is null)
            return false;
        lock (taskList)
            return taskList.Contains(task);
    }

    /// <summary>
    /// The tick: every due task runs once, in the order added. Tasks that callbacks add are visited in the same walk;
    /// finished tasks are gathered and removed after it, so the walk never shifts the list under its own index.
    /// </summary>
    public override void OnUpdate(float delta)
    {
        base.OnUpdate(delta);
        lock (taskList)
        {
            for (var i = 0; i < taskList.Count; i++)
                Tick(taskList[i], delta);
            foreach (var task in toBeRemoved)
                taskList.Remove(task);
        }

        toBeRemoved.Clear();
    }

    /// <summary>Drops every task.</summary>
    public new void Release()
    {
        lock (taskList)
        {
            toBeRemoved.Clear();
            taskList.Clear();
        }
    }

    /// <summary>Reports once, when more than <see cref="MAX_TASK_COUNT"/> tasks are held, which callbacks hold many of them.</summary>
    public void CheckTaskException()
    {
        if (haveCheckedException)
            return;
        lock (taskList)
        {
            if (taskList.Count <= MAX_TASK_COUNT)
                return;
            haveCheckedException = true;
            var countByName = new Dictionary<string, int>(MAX_TASK_COUNT / 2);
            foreach (var task in taskList)
            {
                var name = task.GetActionName();
                countByName[name] = countByName.GetValueOrDefault(name) + 1;
            }

            Log.Error(string.Format("TimerTask count is more than {0} ,total count = {1}", MAX_TASK_COUNT, taskList.Count));
            foreach (var (name, count) in countByName.OrderByDescending(entry => entry.Value))
            {
                if (count >= FrequentCallbackCount)
                    Log.Error(string.Format("warning:TimerTask method name : {0}  count : {1}", name, count));
            }
        }
    }

    private TimerTask Add(TimerTask task)
    {
        lock (taskList)
            taskList.Add(task);
        CheckTaskException();
        return task;
    }

    private void Tick(TimerTask task, float delta)
    {
        if (task.IsCancelled)
        {
            toBeRemoved.Add(task);
            return;
        }

        if (task.Update(delta) && task.Execute())
            toBeRemoved.Add(task);
    }
}
