namespace Engine.UI;

/// <summary>
/// A handle of a <see cref="size"/> (a fraction of the track) at a <see cref="value"/> 0..1 along the track of its
/// parent rect; dragging the handle moves the value, optionally in steps.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class ScrollEvent : UIEvent<float>
    {
    }

    private float valueField;
    private float sizeField = 0.2f;
    private int numberOfStepsField;
    private float grabOffset;

    public ScrollEvent onValueChanged { get; set; } = new();

    public RectTransform? handleRect { get; set; }

    public TrackDirection direction { get; set; } = TrackDirection.LeftToRight;

    public float value
    {
        get => Stepped(valueField);
        set => Set(value, notify: true);
    }

    public float size
    {
        get => sizeField;
        set
        {
            sizeField = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 for a continuous value, else the number of positions (at least 2).</summary>
    public int numberOfSteps
    {
        get => numberOfStepsField;
        set
        {
            numberOfStepsField = value;
            Set(valueField, notify: true);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        grabOffset = 0f;
        if (handleRect is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var local))
            return;
        var r = handleRect.rect;
        // Keep the point grabbed under the pointer: measure from the handle's start.
        grabOffset = TrackPosition.Axis(direction) == 0 ? local.X - r.xMin : local.Y - r.yMin;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || handleRect?.parent is not RectTransform track)
            return;
        if (TrackPosition.Normalized(track, eventData, direction, grabOffset, 1f - sizeField, out var normalized))
            value = normalized;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private float Stepped(float raw)
    {
        if (numberOfStepsField <= 1)
            return raw;
        var steps = numberOfStepsField - 1;
        return MathF.Round(raw * steps) / steps;
    }

    private void Set(float input, bool notify)
    {
        var stepped = Stepped(Mathf.Clamp01(input));
        if (valueField == stepped)
        {
            UpdateVisuals();
            return;
        }
        valueField = stepped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(stepped);
    }

    private void UpdateVisuals()
    {
        if (handleRect is null)
            return;
        var start = valueField * (1f - sizeField);
        if (TrackPosition.Reversed(direction))
            start = 1f - start - sizeField;
        TrackPosition.SetAnchors(handleRect, TrackPosition.Axis(direction), start, start + sizeField);
    }
}
