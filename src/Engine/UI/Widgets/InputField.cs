namespace Engine.UI;

/// <summary>An input field shown through a <see cref="Text"/>.</summary>
public class InputField : InputFieldBase
{
    private Text? label;

    public Text? textComponent
    {
        get => label;
        set
        {
            label = value;
            Show(text);
        }
    }

    protected override void Show(string shown)
    {
        if (label is not null)
            label.text = shown;
    }
}
