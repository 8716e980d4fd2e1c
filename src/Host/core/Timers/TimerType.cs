/// <summary>How a timer task measures time.</summary>
public enum TimerType
{
    /// <summary>The scaled frame time given to each tick, accumulated per task.</summary>
    FIXED_DURATION = 0,

    /// <summary>The engine's real time since start-up: keeps running while the game clock is slowed or stopped.</summary>
    FIXED_REALTIME_DURATION = 1,

    /// <summary>No clock: due on every tick.</summary>
    EVERY_FRAME = 2,
}
