using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sizes its own rect to the minimum or preferred size its layout elements report, per axis. Every time it sets a size
/// it raises <see cref="onSizeChanged"/> with the rect's size delta divided by its world scale.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public sealed class SizeChangedEvent : UIEvent<Vector2>
    {
    }

    private FitMode horizontal;
    private FitMode vertical;

    public FitMode horizontalFit
    {
        get => horizontal;
        set => Set(ref horizontal, value);
    }

    public FitMode verticalFit
    {
        get => vertical;
        set => Set(ref vertical, value);
    }

    public SizeChangedEvent onSizeChanged { get; set; } = new();

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() => Fit(0, horizontal);

    public void SetLayoutVertical() => Fit(1, vertical);

    public void SetDirty()
    {
        if (isActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!LayoutRebuilder.isRebuilding)
            SetDirty();
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rect = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
        var scale = rect.lossyScale;
        onSizeChanged.Invoke(new Vector2(rect.sizeDelta.X / NonZero(scale.X), rect.sizeDelta.Y / NonZero(scale.Y)));
    }

    private static float NonZero(float value) => value == 0f ? 1f : value;

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        SetDirty();
    }
}
