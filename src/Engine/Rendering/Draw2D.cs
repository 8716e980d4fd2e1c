using System.Numerics;

namespace Engine;

/// <summary>Immediate 2D drawing for components: each call records a command into this frame's <see cref="Graphics.frame"/>.</summary>
public static class Draw2D
{
    public static void Clear(Color color) => Graphics.frame.Add(new ClearCommand(color));

    public static void Rect(Rect rect, Color color) => Graphics.frame.Add(new RectCommand(rect, color));

    /// <summary>Text whose box starts at (x, y), its bottom-left corner, and is <paramref name="size"/> pixels high.</summary>
    public static void Text(string text, float x, float y, int size, Color color) =>
        Graphics.frame.Add(new TextCommand(text, new Vector2(x, y), size, color));

    public static void Texture(Texture texture, Rect destRect) => Texture(texture, destRect, Color.white);

    public static void Texture(Texture texture, Rect destRect, Color tint) =>
        Graphics.frame.Add(new TextureCommand(texture, destRect, tint));
}
