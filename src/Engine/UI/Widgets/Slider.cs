namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (whole numbers optionally) set by pressing or dragging along the track of
/// the fill or handle rect's parent; the fill rect grows to the value and the handle follows it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class SliderEvent : UIEvent<float>
    {
    }

    private float valueField;
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public TrackDirection direction { get; set; } = TrackDirection.LeftToRight;

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            Set(valueField, notify: true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, notify: true);
        }
    }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, value);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable())
            UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
            UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = (fillRect ?? handleRect)?.parent as RectTransform;
        if (track is not null && TrackPosition.Normalized(track, eventData, direction, 0f, 1f, out var normalized))
            normalizedValue = normalized;
    }

    private void Set(float input, bool notify)
    {
        var clamped = Mathf.Clamp(input, Mathf.Min(minValueField, maxValueField), Mathf.Max(minValueField, maxValueField));
        if (wholeNumbersField)
            clamped = MathF.Round(clamped);
        if (valueField == clamped)
            return;
        valueField = clamped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        var axis = TrackPosition.Axis(direction);
        var reversed = TrackPosition.Reversed(direction);
        var n = normalizedValue;
        if (fillRect is not null)
            TrackPosition.SetAnchors(fillRect, axis, reversed ? 1f - n : 0f, reversed ? 1f : n);
        if (handleRect is not null)
            TrackPosition.SetAnchors(handleRect, axis, reversed ? 1f - n : n, reversed ? 1f - n : n);
    }
}
