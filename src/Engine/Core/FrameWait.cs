namespace Engine;

/// <summary>
/// Waits until a due time as the frame pacer needs it: sleeps while the time is further off than a sleep is seen to
/// overshoot, then spins only what is left, a fraction of a millisecond. The margin is learned from the sleeps
/// themselves: a late wake-up widens it at once, punctual ones narrow it slowly, so timing stays accurate on a loaded
/// machine and the CPU idles on a quiet one.
/// </summary>
internal sealed class FrameWait(Func<double> now, Action<double> sleep, Action spin)
{
    /// <summary>Always spun at least, so a wake-up a little later than the last ones still ends on time.</summary>
    public const double SpinFloor = 0.0001;

    /// <summary>The widest margin: sleeps later than this make the frame late whatever the pacer does.</summary>
    public const double MaxMargin = 0.004;

    /// <summary>The share of the gap a punctual sleep narrows the margin by.</summary>
    private const double Narrowing = 0.1;

    /// <summary>How long before the due time sleeping stops and spinning starts.</summary>
    public double margin { get; private set; } = 0.0005;

    public void Until(double due)
    {
        while (true)
        {
            var before = now();
            var asked = due - before - margin;
            if (asked <= 0)
                break;
            sleep(asked);
            Learn(now() - before - asked);
        }
        while (now() < due)
            spin();
    }

    private void Learn(double overshoot)
    {
        // An early return (a signal cut the sleep short) says nothing about how late sleeps wake.
        if (overshoot < 0)
            return;
        var wanted = Math.Min(overshoot + SpinFloor, MaxMargin);
        margin = wanted >= margin ? wanted : margin + (wanted - margin) * Narrowing;
    }
}
