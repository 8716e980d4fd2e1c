namespace Engine.UI;

/// <summary>An input field shown through a <see cref="GlyphLabel"/>.</summary>
public class GlyphInputField : InputFieldBase
{
    private GlyphLabel? label;

    public GlyphLabel? textComponent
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
