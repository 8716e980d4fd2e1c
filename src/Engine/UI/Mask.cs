namespace Engine.UI;

/// <summary>
/// Clips its descendants to its rect, as <see cref="RectMask"/> does (shaped stencil masks are not drawn: the rect clips);
/// <see cref="showMaskGraphic"/> off hides the mask's own graphic while it still clips.
/// </summary>
public sealed class Mask : RectClipper
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;
}
