/// <summary>Framework module that coordinates the start-up update: client parameters, resources and script configuration.</summary>
// Stand-in until the start-up update: no version data is read or fetched, and no update step runs.
public class MavModule : GameBaseModule
{
    /// <summary>True when no version data exists or the server's resource version is the local one.</summary>
    public bool isNewestResVersion => true;

    /// <summary>The local resource version, "" when none is known.</summary>
    public string localResVersion => "";

    /// <summary>Requests the client parameters; <paramref name="onComplete"/> hears of success on the main thread.</summary>
    public void RequestClientParam(string logEvent, Action<bool> onComplete) => onComplete(false);

    /// <summary>Requests the client parameters and calls <paramref name="action"/> once on the main thread when the request is over.</summary>
    public void CheckVersion(Action action, string name) => RequestClientParam(name, _ => CompleteInALaterFrame(action));

    /// <summary>A request that cannot be answered still completes in a later frame, as a real answer would, never inside the call that made it.</summary>
    private static void CompleteInALaterFrame(Action action)
    {
        var requestedIn = Engine.Time.frameCount;
        var done = false;
        TimerTask? wait = null;
        wait = TimerManager.Instance.AddFrameExecuteTask(() =>
        {
            if (done || Engine.Time.frameCount == requestedIn)
                return;
            done = true;
            TimerManager.Instance.RemoveTimerTask(wait);
            action();
        });
    }

    public void CheckLuaLogicUpdate(Action action, string name) => action();
}
