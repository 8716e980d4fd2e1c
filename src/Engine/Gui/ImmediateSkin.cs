using Engine.UI;

namespace Engine;

/// <summary>The styles of the immediate-mode controls.</summary>
public sealed class ImmediateSkin
{
    public ImmediateStyle box { get; set; } = new() { background = new Color(0.1f, 0.1f, 0.1f, 0.8f), alignment = TextAnchor.UpperCenter };

    public ImmediateStyle button { get; set; } = new() { background = new Color(0.3f, 0.3f, 0.3f, 1f), alignment = TextAnchor.MiddleCenter };

    public ImmediateStyle label { get; set; } = new();
}
