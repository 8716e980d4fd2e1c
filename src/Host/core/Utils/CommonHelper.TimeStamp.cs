using Engine;

public static partial class CommonHelper
{
    /// <summary>Now, by the engine's wall clock, in milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetUtcTimeStamp() => Time.wallClock.GetUtcNow().ToUnixTimeMilliseconds();
}
