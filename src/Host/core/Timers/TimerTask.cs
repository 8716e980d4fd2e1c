using System.Reflection;
using System.Text;
using Engine;

/// <summary>
/// One scheduled callback of <see cref="TimerManager"/>: a delay before the first run, an interval between runs and
/// a run count (positive: that many runs; 0: once; negative: until cancelled). An owner, when given, ends the task
/// once destroyed.
/// </summary>
public class TimerTask
{
    public TimerType timerType;
    public float startTime;
    public float interval;
    public int repeatTimes;
    public Action? executable;
    public Action<int>? executableInt;
    public int executeTimes;
    public float deltaTime;
    public bool started;
    public bool isCancelled;
    private Component? _autoDestroyOwner;
    private bool _hasAutoDestroyOwner;
    public int handlerId;

    public TimerTask(TimerType timerType, float startTime, float interval, int repeatTimes, Action? executable)
    {
        this.timerType = timerType;
        this.startTime = startTime;
        this.interval = interval;
        this.repeatTimes = repeatTimes;
        this.executable = executable;
    }

    public TimerTask(TimerType timerType, float startTime, float interval, int repeatTimes, Action<int>? executableInt, int handlerId)
        : this(timerType, startTime, interval, repeatTimes, (Action?)null)
    {
        this.executableInt = executableInt;
        this.handlerId = handlerId;
    }

    public bool IsCancelled => isCancelled;

    public bool IsOwnerDestroyed => _hasAutoDestroyOwner && !_autoDestroyOwner.IsAlive();

    public bool IsDone => IsCancelled || IsOwnerDestroyed;

    /// <summary>Ties the task to <paramref name="owner"/>; returns the task so that adding and owning fit in one expression.</summary>
    public TimerTask SetOwner(Component? owner)
    {
        _autoDestroyOwner = owner;
        _hasAutoDestroyOwner = owner is not null;
        return this;
    }

    public void Cancel() => isCancelled = true;

    /// <summary>
    /// Advances the task's clock by one tick; true when it is due in this tick (at most once per tick). A task whose
    /// delay or interval is not a number is never due: no time compares as reaching it.
    /// </summary>
    public bool Update(float delta) => !float.IsNaN(startTime) && !float.IsNaN(interval) && timerType switch
    {
        TimerType.FIXED_DURATION => UpdateOnFrameTime(delta),
        TimerType.FIXED_REALTIME_DURATION => UpdateOnRealTime(Time.realtimeSinceStartup),
        TimerType.EVERY_FRAME => UpdateEveryFrame(),
        _ => false,
    };

    /// <summary>Runs the callback once (not for a destroyed owner); true when the task is finished.</summary>
    public bool Execute()
    {
        if (IsOwnerDestroyed)
            return true;
        if (repeatTimes > 0)
            executeTimes++;
        if (executable is null && executableInt is null)
            return true;
        try
        {
            if (executable is not null)
                executable();
            else
                executableInt!(handlerId);
        }
        catch (Exception e)
        {
            Log.Error("TimerTask Exception:" + e.Message + " \n StackTrace:" + e.StackTrace);
        }

        return executeTimes == repeatTimes;
    }

    /// <summary>The callback's method as "Name&lt;Args&gt;(Params)"; empty for an integer callback.</summary>
    public string GetActionName()
    {
        if (executable is null)
            return "";
        return Describe(executable.Method);
    }

    private bool UpdateOnFrameTime(float delta)
    {
        deltaTime += delta;
        var due = started ? interval : startTime;
        if (deltaTime < due)
            return false;
        deltaTime -= due;
        started = true;
        return true;
    }

    // The next due time follows from the previous one, so an overdue task catches up one run per tick.
    private bool UpdateOnRealTime(float now)
    {
        if (!started)
        {
            if (now < startTime)
                return false;
            started = true;
            deltaTime = startTime + interval;
            return true;
        }

        if (now < deltaTime)
            return false;
        deltaTime += interval;
        return true;
    }

    private bool UpdateEveryFrame()
    {
        if (started)
        {
            deltaTime = 0f;
            return true;
        }

        if (deltaTime < startTime)
            return false;
        deltaTime -= startTime;
        started = true;
        return true;
    }

    private static string Describe(MethodInfo method)
    {
        var name = new StringBuilder(method.Name);
        if (method.IsGenericMethod)
            name.Append('<').AppendJoin(",", method.GetGenericArguments().Select(type => type.Name)).Append('>');
        name.Append('(').AppendJoin(",", method.GetParameters().Select(parameter => parameter.ParameterType.Name)).Append(')');
        return name.ToString();
    }
}
