namespace Utils;

public static class DateTimeUtils
{
    /// <summary>The zone taken as local; null means the system's. Tests set it.</summary>
    public static TimeZoneInfo? LocalTimeZone { get; set; }

    /// <summary>The local time's offset from UTC now, in whole hours truncated toward zero (UTC+5:30 gives 5, UTC−3:30 gives −3).</summary>
    public static int CurrentTimeZone()
    {
        var utcNow = DateTime.UtcNow;
        var localNow = TimeZoneInfo.ConvertTimeFromUtc(utcNow, LocalTimeZone ?? TimeZoneInfo.Local);
        var seconds = (long)Math.Round((localNow - utcNow).TotalSeconds, MidpointRounding.ToEven);
        return (int)(seconds / 3600);
    }
}
