namespace Engine.UI;

/// <summary>A graphic that the masks above it clip (unless <see cref="maskable"/> is turned off).</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool maskableValue = true;

    public bool maskable
    {
        get => maskableValue;
        set
        {
            if (maskableValue == value)
                return;
            maskableValue = value;
            SetMaterialDirty();
        }
    }
}
