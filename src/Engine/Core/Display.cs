namespace Engine;

/// <summary>The display the game shows on: the monitor's own size and the size the game renders at.</summary>
public sealed class Display
{
    private Display()
    {
    }

    public static Display main { get; } = new();

    public static Display[] displays => [main];

    /// <summary>The monitor's width in pixels.</summary>
    public int systemWidth => Screen.currentResolution.width;

    public int systemHeight => Screen.currentResolution.height;

    /// <summary>The size the frame is rendered at: the window's.</summary>
    public int renderingWidth => Screen.width;

    public int renderingHeight => Screen.height;
}
