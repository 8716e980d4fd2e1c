namespace Engine.UI;

// Stand-in until a text-input facility: typing comes from key presses (Latin letters, digits, space), no IME or paste.
/// <summary>
/// An editable line of text: selected (by a press or <see cref="Selectable.Select"/>), it takes typed letters, digits
/// and spaces (Shift for capitals), Backspace deletes, Enter ends the edit. <see cref="onValueChanged"/> follows every
/// change, <see cref="onEndEdit"/> the end of an edit; a character limit above 0 caps the length.
/// </summary>
public abstract class InputFieldBase : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public sealed class OnChangeEvent : UIEvent<string>
    {
    }

    public sealed class SubmitEvent : UIEvent<string>
    {
    }

    private string textValue = string.Empty;
    private int limit;

    public OnChangeEvent onValueChanged { get; set; } = new();

    public SubmitEvent onEndEdit { get; set; } = new();

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            SetText(textValue, notify: true);
        }
    }

    public bool isFocused { get; private set; }

    public void SetTextWithoutNotify(string input) => SetText(input, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData) => Select();

    public virtual void OnSubmit(BaseEventData eventData) => Select();

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        isFocused = IsInteractable();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        var wasFocused = isFocused;
        isFocused = false;
        base.OnDeselect(eventData);
        if (wasFocused)
            onEndEdit.Invoke(textValue);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused)
            return;
        if (Input.GetKeyDown(KeyCode.Enter))
        {
            EventSystem.current?.SetSelectedGameObject(null);
            return;
        }
        var edited = textValue;
        if (Input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0)
            edited = edited[..^1];
        edited += TypedThisFrame();
        SetText(edited, notify: true);
        eventData.Use();
    }

    /// <summary>Shows the text in the field's text component.</summary>
    protected abstract void Show(string shown);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show(textValue);
    }

    private void SetText(string? input, bool notify)
    {
        var value = input ?? string.Empty;
        if (limit > 0 && value.Length > limit)
            value = value[..limit];
        if (value == textValue)
            return;
        textValue = value;
        Show(value);
        if (notify)
            onValueChanged.Invoke(value);
    }

    private static string TypedThisFrame()
    {
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var typed = string.Empty;
        for (var key = KeyCode.A; key <= KeyCode.Z; key++)
        {
            if (Input.GetKeyDown(key))
                typed += (char)(shift ? 'A' + (key - KeyCode.A) : 'a' + (key - KeyCode.A));
        }
        for (var key = KeyCode.Alpha0; key <= KeyCode.Alpha9; key++)
        {
            if (Input.GetKeyDown(key))
                typed += (char)('0' + (key - KeyCode.Alpha0));
        }
        if (Input.GetKeyDown(KeyCode.Space))
            typed += ' ';
        return typed;
    }
}
