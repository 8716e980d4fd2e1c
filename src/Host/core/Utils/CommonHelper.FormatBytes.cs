using System.Globalization;

public static partial class CommonHelper
{
    private const long KiB = 1024;
    private const long MiB = KiB * 1024;
    private const long GiB = MiB * 1024;

    /// <summary>A byte count for people: "{n}B" below 1 KiB, else KB, MB or GB with two decimals.</summary>
    public static string FormatBytes(long bytes)
    {
        if (bytes < KiB)
            return bytes.ToString(CultureInfo.InvariantCulture) + "B";
        if (bytes < MiB)
            return Scaled(bytes, KiB, "KB");
        if (bytes < GiB)
            return Scaled(bytes, MiB, "MB");
        return Scaled(bytes, GiB, "GB");
    }

    private static string Scaled(long bytes, long unit, string suffix) =>
        ((float)bytes / unit).ToString("F2", CultureInfo.InvariantCulture) + suffix;
}
