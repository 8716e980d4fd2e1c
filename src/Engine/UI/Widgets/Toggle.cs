namespace Engine.UI;

/// <summary>
/// An on/off selectable: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/> and raises
/// <see cref="onValueChanged"/> only when the value changes. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool>
    {
    }

    private bool isOnValue;
    private ToggleGroup? groupValue;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            if (value is not null && IsActive())
                value.RegisterToggle(this);
            if (value is not null && isOnValue && IsActive())
                value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null)
        {
            groupValue.RegisterToggle(this);
            if (isOnValue)
                groupValue.NotifyToggleOn(this);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        groupValue?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (IsActive() && IsInteractable())
            isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
            return;
        // The group may refuse to let its last toggle go off.
        if (!value && groupValue is { allowSwitchOff: false } group && group.IsOnlyOn(this) && IsActive())
            return;
        isOnValue = value;
        if (value && groupValue is not null && IsActive())
            groupValue.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null)
            graphic.CrossFadeAlpha(isOnValue ? 1f : 0f, 0f, ignoreTimeScale: true);
    }
}
