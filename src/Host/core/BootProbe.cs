using Engine;

/// <summary>
/// Stands in for the launcher on the first scene's "GameLauncher" object until the launcher exists:
/// counts the frames the loop runs and draws a loading screen on each.
/// </summary>
public sealed class BootProbe : Behaviour
{
    private static readonly Color Background = new(0.05f, 0.12f, 0.22f, 1f);
    private static readonly Color BarTrack = new(0.15f, 0.25f, 0.38f, 1f);
    private static readonly Color BarFill = new(0.25f, 0.65f, 0.85f, 1f);

    /// <summary>Frames updated since the probe started.</summary>
    public int framesSeen { get; private set; }

    protected override void Update() => framesSeen++;

    protected override void OnGUI()
    {
        var width = Screen.width;
        var height = Screen.height;
        var bar = new Rect(width * 0.2f, height * 0.2f, width * 0.6f, 24f);
        // The bar fills over two seconds at 60 frames a second, then starts over.
        var filled = (framesSeen % 120 + 1) / 120f;

        Draw2D.Clear(Background);
        Draw2D.Rect(bar, BarTrack);
        Draw2D.Rect(new Rect(bar.x, bar.y, bar.width * filled, bar.height), BarFill);
        Draw2D.Text("loading", bar.x, bar.y + bar.height + 16f, 40, Color.white);
    }
}
