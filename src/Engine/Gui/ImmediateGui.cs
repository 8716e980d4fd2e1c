using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Immediate-mode controls for <c>OnGUI</c>: each call draws through <see cref="Draw2D"/> this frame. Rects are in
/// screen pixels from the top-left corner, y down. A button is true on the frame the mouse is released over it after
/// it was pressed on it.
/// </summary>
public static class ImmediateGui
{
    /// <summary>Text width per character, as a share of the font size: the drawing font is the backend's and is not measured here.</summary>
    private const float CharacterWidth = 0.5f;

    private static int frame = -1;
    private static int nextControl;
    private static int pressedControl;

    public static ImmediateSkin skin { get; set; } = new();

    /// <summary>Tints the background of boxes and buttons.</summary>
    public static Color backgroundColor { get; set; } = Color.white;

    /// <summary>Tints text.</summary>
    public static Color contentColor { get; set; } = Color.white;

    /// <summary>The mouse in top-left screen pixels.</summary>
    public static Vector2 mousePosition => new(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);

    public static void Box(Rect position, string text) => Draw(position, text, skin.box, backgroundColor);

    public static void Label(Rect position, string text) => Draw(position, text, skin.label, backgroundColor);

    public static bool Button(Rect position, string text)
    {
        var id = NextControl();
        var over = position.Contains(mousePosition);
        if (Input.GetMouseButtonDown(0) && over)
            pressedControl = id;
        var clicked = false;
        if (Input.GetMouseButtonUp(0) && pressedControl == id)
        {
            clicked = over;
            pressedControl = 0;
        }
        var tint = pressedControl == id ? backgroundColor * 0.75f : backgroundColor;
        Draw(position, text, skin.button, tint with { a = backgroundColor.a });
        return clicked;
    }

    /// <summary>A fresh run: no control pressed, and control ids counted afresh whatever frame the last run ended on.</summary>
    internal static void ResetRun()
    {
        frame = -1;
        nextControl = 0;
        pressedControl = 0;
    }

    /// <summary>The size a control of the style needs for the text, padding included.</summary>
    public static Vector2 CalcSize(ImmediateStyle style, string text) =>
        new(text.Length * style.fontSize * CharacterWidth + 2f * style.padding, style.fontSize + 2f * style.padding);

    private static void Draw(Rect position, string text, ImmediateStyle style, Color tint)
    {
        var screen = ToScreen(position);
        if (style.background.a > 0f)
            Draw2D.Rect(screen, style.background * tint);
        if (string.IsNullOrEmpty(text))
            return;
        var size = new Vector2(text.Length * style.fontSize * CharacterWidth, style.fontSize);
        var inner = new Rect(screen.x + style.padding, screen.y + style.padding, MathF.Max(0f, screen.width - 2f * style.padding), MathF.Max(0f, screen.height - 2f * style.padding));
        var alignX = (int)style.alignment % 3 * 0.5f;
        var alignFromTop = (int)style.alignment / 3 * 0.5f;
        var x = inner.x + (inner.width - size.X) * alignX;
        var y = inner.yMax - size.Y - (inner.height - size.Y) * alignFromTop;
        Draw2D.Text(text, x, y, style.fontSize, style.textColor * contentColor);
    }

    /// <summary>A top-left rect as the bottom-left screen rect <see cref="Draw2D"/> takes.</summary>
    private static Rect ToScreen(Rect position) => new(position.x, Screen.height - position.y - position.height, position.width, position.height);

    /// <summary>Controls are told apart by their order of drawing within a frame.</summary>
    private static int NextControl()
    {
        if (Time.frameCount != frame)
        {
            frame = Time.frameCount;
            nextControl = 0;
            if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
                pressedControl = 0;
        }
        return ++nextControl;
    }
}
