namespace Engine.UI;

/// <summary>Clips its descendants to its rect. <see cref="enabledGlobally"/> turns every rect mask off at once (a developer switch).</summary>
public sealed class RectMask : RectClipper
{
    public static bool enabledGlobally { get; set; } = true;

    public override bool clips => enabledGlobally && base.clips;
}
