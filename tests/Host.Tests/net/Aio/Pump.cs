using System.Diagnostics;

namespace Host.Tests.net.Aio;

/// <summary>Drives a frame-loop component until a condition holds, within a generous bound.</summary>
internal static class Pump
{
    public static void Until(Func<bool> done, Action step, int timeoutMilliseconds = 10_000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            step();
            if (done())
                return;
            if (watch.ElapsedMilliseconds > timeoutMilliseconds)
                throw new TimeoutException("condition not reached in time");
            Thread.Sleep(1);
        }
    }
}
