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

    internal static void SetSize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
    }
}
