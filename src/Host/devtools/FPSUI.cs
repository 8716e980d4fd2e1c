using System.Diagnostics;
using System.Text;
using Engine;
using Engine.UI;

/// <summary>
/// The performance box in the top right corner: frame rate against the target, the engine's memory, the managed heap, the
/// Lua environment and textures, and in development builds the graphics driver's memory.
/// </summary>
// Stand-in until the immediate-mode GUI: the box is drawn with the engine's 2D calls in a style of its own, and the
// driver's memory is taken as the textures' bytes.
public class FPSUI : Behaviour
{
    public const int BaseFontSize = 20;
    public const int MaxFontSize = 35;
    public const float BaseDpi = 90f;
    public const float AreaWidth = 300f;
    public const float AreaHeight = 250f;
    private const float Padding = 6f;

    private static readonly Color BoxColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>The box's look: text anchored middle left at a size for the screen's density.</summary>
    public sealed record BoxStyle(int fontSize, TextAnchor alignment);

    public BoxStyle? style;

    public readonly StringBuilder builder = new(128);

    /// <summary>The box's font size on a screen of <paramref name="dpi"/>: 20, grown with the density above 90 dpi, at most 35.</summary>
    public static int FontSizeFor(float dpi) => dpi > BaseDpi ? Math.Min((int)(dpi / BaseDpi * BaseFontSize), MaxFontSize) : BaseFontSize;

    /// <summary>The box's text for this frame.</summary>
    public string BuildText()
    {
        builder.Clear();
        var fps = (int)Math.Round(1.0 / Time.smoothDeltaTime, MidpointRounding.ToEven);
        var target = Application.targetFrameRate > 0 ? Application.targetFrameRate.ToString() : "No Limit";
        builder.AppendFormat("FPS : {0} / {1}\n", fps, target);
        using (var process = Process.GetCurrentProcess())
            builder.AppendFormat("Engine : {0} MB\n", process.PrivateMemorySize64 >> 20);
        builder.AppendFormat(".NET GC : {0} KB\n", GC.GetTotalMemory(false) / 1024);
        builder.AppendFormat("Lua : {0} KB\n", GameLauncher.Lua?.Env?.Memory ?? 0);
        builder.AppendFormat("Texture : {0} KB\n", Texture.totalTextureMemory >> 10);
        if (Application.isDebugBuild)
            builder.AppendFormat("Graphics : {0} MB", Texture.totalTextureMemory >> 20);
        return builder.ToString();
    }

    protected override void OnGUI()
    {
        style ??= new BoxStyle(FontSizeFor(Screen.dpi), TextAnchor.MiddleLeft);
        var text = BuildText();
        var x = Screen.width - AreaWidth;
        Draw2D.Rect(new Rect(x, 0f, AreaWidth, AreaHeight), BoxColor);
        var lines = text.TrimEnd('\n').Split('\n');
        var y = (AreaHeight - lines.Length * style.fontSize) / 2f;
        foreach (var line in lines)
        {
            Draw2D.Text(line, x + Padding, y, style.fontSize, Color.white);
            y += style.fontSize;
        }
    }
}
