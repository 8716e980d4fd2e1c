namespace Engine;

/// <summary>A clock that moves only when told to, so tests drive frames by hand.</summary>
public sealed class ManualClock(double start = 0) : IClock
{
    public double Now { get; private set; } = start;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }

    public void WaitUntil(double time)
    {
    }
}
