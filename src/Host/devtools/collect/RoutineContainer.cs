using Engine;

namespace Vey.Collect;

/// <summary>The collector's hidden host: runs its interval timers on frame time, its uploads as routines, and a callback when the app loses focus.</summary>
public sealed class RoutineContainer : Behaviour
{
    private readonly List<Timer> _timers = new();

    public Action? focused;

    public void AddTimer(float interval, Action callback) => _timers.Add(new Timer(interval, callback));

    protected override void Update()
    {
        foreach (var timer in _timers)
        {
            timer.time += Time.deltaTime;
            if (timer.time < timer.interval)
                continue;
            timer.time = 0;
            Run(timer.action);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            Run(focused);
    }

    private static void Run(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("[RoutineContainer] " + e);
        }
    }

    private sealed class Timer(float interval, Action action)
    {
        public float interval { get; } = interval;

        public float time { get; set; }

        public Action action { get; } = action;
    }
}
