using System.Diagnostics;

namespace Lunet.Modules.Socket;

/// <summary>
/// LuaSocket's two timeouts: the block timeout bounds each wait, the total timeout the whole call. Negative means none.
/// </summary>
internal sealed class SocketTimeout
{
    private long start;

    public double Block { get; private set; } = -1;
    public double Total { get; private set; } = -1;

    public void Set(double seconds, bool total)
    {
        if (total)
            Total = seconds;
        else
            Block = seconds;
    }

    /// <summary>Marks the start of an operation, from which the total timeout counts.</summary>
    public void Start() => start = Stopwatch.GetTimestamp();

    /// <summary>How long the next wait may take, in microseconds; -1 for no limit.</summary>
    public int WaitMicroseconds()
    {
        if (Block < 0 && Total < 0)
            return -1;
        if (Total < 0)
            return ToMicroseconds(Block);
        var left = Math.Max(0, Total - Stopwatch.GetElapsedTime(start).TotalSeconds);
        return ToMicroseconds(Block < 0 ? left : Math.Min(Block, left));
    }

    private static int ToMicroseconds(double seconds) => (int)Math.Min(int.MaxValue, Math.Max(0, seconds * 1_000_000));
}
