using System.Diagnostics;

namespace TestSupport;

/// <summary>Drives whatever a test runs frame by frame until a condition holds, within a generous bound.</summary>
public static class Pump
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="step"/> until <paramref name="done"/> holds; fails naming <paramref name="what"/> when it never does.</summary>
    public static void Until(Func<bool> done, Action step, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience)
                throw new TimeoutException($"gave up waiting for {what}");
            step();
            Thread.Sleep(1);
        }
    }
}
