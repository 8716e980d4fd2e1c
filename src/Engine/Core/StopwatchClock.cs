using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Real time from the high-resolution timer; waits sleep for the bulk and spin only the last fraction of a millisecond.</summary>
public sealed partial class StopwatchClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();
    private readonly FrameWait wait;

    public StopwatchClock()
    {
        wait = new FrameWait(() => Now, Sleep, () => Thread.SpinWait(16));
    }

    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;

    public void WaitUntil(double time) => wait.Until(time);

    /// <summary>
    /// Sleeps about <paramref name="seconds"/>: to the microsecond where the C library's nanosleep is there, else in whole
    /// milliseconds rounded up (the wait learns that overshoot and spins it).
    /// </summary>
    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var whole = Math.Floor(seconds);
            var span = new TimeSpec { seconds = (nint)whole, nanoseconds = (nint)((seconds - whole) * 1e9) };
            nanosleep(in span, IntPtr.Zero);
            return;
        }
        Thread.Sleep((int)Math.Ceiling(seconds * 1000));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint seconds;
        public nint nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec duration, IntPtr remaining);
}
