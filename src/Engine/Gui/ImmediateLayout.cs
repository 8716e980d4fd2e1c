using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode controls placed one after another from the top-left of the screen: down the page, or across within a
/// horizontal group. A control takes the size its text needs unless a width or height option fixes it.
/// </summary>
public static class ImmediateLayout
{
    private sealed class Group
    {
        public Vector2 origin;
        public Vector2 used;
        public bool horizontal;
        public float? width;
        public float? height;
    }

    private static readonly List<Group> groups = new();
    private static int frame = -1;

    /// <summary>A fresh run: no groups, whatever frame the last run ended on.</summary>
    internal static void ResetRun()
    {
        frame = -1;
        groups.Clear();
    }

    public static ImmediateLayoutOption Width(float width) => new(true, width);

    public static ImmediateLayoutOption Height(float height) => new(false, height);

    public static void BeginHorizontal(params ImmediateLayoutOption[] options) => Begin(horizontal: true, options);

    public static void EndHorizontal() => End();

    public static void BeginVertical(params ImmediateLayoutOption[] options) => Begin(horizontal: false, options);

    public static void EndVertical() => End();

    /// <summary>Empty space along the current group's direction.</summary>
    public static void Space(float pixels)
    {
        var group = Current();
        Advance(group, group.horizontal ? new Vector2(pixels, 0f) : new Vector2(0f, pixels));
    }

    public static void Box(string text, params ImmediateLayoutOption[] options) => ImmediateGui.Box(Place(ImmediateGui.skin.box, text, options), text);

    public static void Label(string text, params ImmediateLayoutOption[] options) => ImmediateGui.Label(Place(ImmediateGui.skin.label, text, options), text);

    public static bool Button(string text, params ImmediateLayoutOption[] options) => ImmediateGui.Button(Place(ImmediateGui.skin.button, text, options), text);

    private static Rect Place(ImmediateStyle style, string text, ImmediateLayoutOption[] options)
    {
        var group = Current();
        var size = ImmediateGui.CalcSize(style, text);
        foreach (var option in options)
        {
            if (option.isWidth)
                size.X = option.value;
            else
                size.Y = option.value;
        }
        var at = Cursor(group);
        Advance(group, size);
        return new Rect(at, size);
    }

    private static void Begin(bool horizontal, ImmediateLayoutOption[] options)
    {
        var parent = Current();
        var group = new Group { origin = Cursor(parent), horizontal = horizontal };
        foreach (var option in options)
        {
            if (option.isWidth)
                group.width = option.value;
            else
                group.height = option.value;
        }
        groups.Add(group);
    }

    private static void End()
    {
        if (groups.Count <= 1)
            throw new InvalidOperationException("EndHorizontal or EndVertical without a matching Begin");
        var group = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        Advance(Current(), new Vector2(group.width ?? group.used.X, group.height ?? group.used.Y));
    }

    private static Vector2 Cursor(Group group) => group.horizontal
        ? group.origin + new Vector2(group.used.X, 0f)
        : group.origin + new Vector2(0f, group.used.Y);

    /// <summary>Grows the group along its direction by the size, and across it to the largest size seen.</summary>
    private static void Advance(Group group, Vector2 size) => group.used = group.horizontal
        ? new Vector2(group.used.X + size.X, MathF.Max(group.used.Y, size.Y))
        : new Vector2(MathF.Max(group.used.X, size.X), group.used.Y + size.Y);

    /// <summary>The innermost open group; each frame starts afresh with one going down from the top-left.</summary>
    private static Group Current()
    {
        if (Time.frameCount != frame)
        {
            frame = Time.frameCount;
            groups.Clear();
            groups.Add(new Group());
        }
        return groups[^1];
    }
}
