namespace Engine;

/// <summary>The surface the frame is drawn to. Pixel origin at the bottom-left, y up; the loop takes the size from the backend each frame.</summary>
public static class Screen
{
    public const float DefaultDpi = 96f;

    public static int width { get; private set; } = 1280;

    public static int height { get; private set; } = 720;

    public static float dpi { get; set; } = DefaultDpi;

    /// <summary>Seconds of inactivity before the display dims, or <see cref="SleepTimeout.NeverSleep"/>; kept as a value.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static Rect safeArea => new(0f, 0f, width, height);

    /// <summary>The monitor's mode (the surface's size at 60 Hz without a window).</summary>
    public static Resolution currentResolution => EngineLoop.current?.backend.MonitorResolution ?? new Resolution(width, height, 60);

    /// <summary>The modes the window may take: the common sizes that fit the monitor, then the monitor's own, smallest first.</summary>
    public static Resolution[] resolutions
    {
        get
        {
            var monitor = currentResolution;
            return CommonSizes.Where(size => size.width < monitor.width && size.height < monitor.height)
                .Select(size => new Resolution(size.width, size.height, monitor.refreshRate))
                .Append(monitor).ToArray();
        }
    }

    private static readonly (int width, int height)[] CommonSizes = [(800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Resizes the window (a headless surface takes the size at once); full screen is not offered on the desktop.</summary>
    public static void SetResolution(int newWidth, int newHeight, bool fullscreen = false)
    {
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"a screen needs a positive size, not {newWidth}x{newHeight}");
        if (EngineLoop.current?.backend is not { } backend)
        {
            SetSize(newWidth, newHeight);
            return;
        }
        backend.Resize(newWidth, newHeight);
        SetSize(backend.Width, backend.Height);
    }

    internal static void SetSize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
    }
}
