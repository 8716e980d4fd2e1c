public static partial class CommonHelper
{
    /// <summary>1 for values up to 1; otherwise the smallest power of two not below the value (wraps above 2^30).</summary>
    public static int GetNextPowerOfTwo(int value)
    {
        if (value <= 0)
            return 1;
        var v = value - 1;
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return unchecked(v + 1);
    }
}
