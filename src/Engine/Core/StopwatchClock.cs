using System.Diagnostics;

namespace Engine;

/// <summary>Real time from the high-resolution timer.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;

    public void WaitUntil(double time)
    {
        var remaining = time - Now;
        // Sleep for the bulk, then spin the last couple of milliseconds: sleeps overshoot.
        if (remaining > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.002));
        while (Now < time)
            Thread.SpinWait(64);
    }
}
