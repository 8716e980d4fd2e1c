/// <summary>The host's scheduler of delayed and repeating callbacks, ticked once a frame by the launcher.</summary>
// Completed with the timers.
public class TimerManager
{
    public static TimerManager Instance { get; } = new();

    public void OnUpdate(float delta)
    {
    }
}
