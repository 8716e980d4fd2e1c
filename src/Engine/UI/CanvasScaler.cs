using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets its root canvas's scale factor: a constant one, or one that follows the screen's size against a reference
/// resolution, matching its width, its height or a logarithmic blend of the two.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    private float match;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The scale factor in constant pixel size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height; between, the scale is blended on a logarithmic scale.</summary>
    public float matchWidthOrHeight
    {
        get => match;
        set => match = Mathf.Clamp01(value);
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of a size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor;
        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
            return 1f;
        var widthLog = MathF.Log2(screen.X / reference.X);
        var heightLog = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(widthLog, heightLog, match));
    }

    internal void Apply(Canvas canvas, Vector2 screen)
    {
        if (!isActiveAndEnabled)
            return;
        canvas.scaleFactor = ScaleFor(screen);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
