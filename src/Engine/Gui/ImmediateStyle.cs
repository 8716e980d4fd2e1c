using Engine.UI;

namespace Engine;

/// <summary>How an immediate-mode control looks: its background, text size, alignment and colour.</summary>
public sealed class ImmediateStyle
{
    public int fontSize { get; set; } = 14;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public Color textColor { get; set; } = Color.white;

    /// <summary>The fill behind the control, tinted by <see cref="ImmediateGui.backgroundColor"/>; a clear colour draws none.</summary>
    public Color background { get; set; } = Color.clear;

    /// <summary>Space between the control's edge and its text.</summary>
    public float padding { get; set; } = 4f;
}
