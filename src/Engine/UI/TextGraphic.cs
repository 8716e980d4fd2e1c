namespace Engine.UI;

/// <summary>
/// What the text labels share: a font (the default one when none is set) whose atlas they draw from, laid out again when
/// that atlas grows or is cleared.
/// </summary>
public abstract class TextGraphic : MaskableGraphic
{
    private readonly Action<Font> onFontRebuilt;
    private Font? fontValue;

    protected TextGraphic()
    {
        onFontRebuilt = rebuilt =>
        {
            if (rebuilt == font)
                OnFontTextureRebuilt();
        };
    }

    /// <summary>The font drawn with; none set gives <see cref="Font.defaultFont"/>.</summary>
    public Font font
    {
        get => fontValue is not null && fontValue.IsAlive() ? fontValue : Font.defaultFont;
        set
        {
            if (fontValue == value)
                return;
            fontValue = value;
            SetMaterialDirty();
            OnTextLayoutChanged();
        }
    }

    public override Texture mainTexture => font.texture;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Font.textureRebuilt += onFontRebuilt;
    }

    protected internal override void OnDisable() => Font.textureRebuilt -= onFontRebuilt;

    /// <summary>Something the layout depends on changed (text, font, size, style, spacing, alignment).</summary>
    protected abstract void OnTextLayoutChanged();

    /// <summary>The font's atlas moved its glyphs: the mesh must be built again.</summary>
    protected virtual void OnFontTextureRebuilt() => SetVerticesDirty();

    /// <summary>Sets a layout value; true (and the layout is marked changed) when it really changed.</summary>
    protected bool SetLayoutValue<T>(ref T field, T value)
    {
        if (!SetProperty(ref field, value))
            return false;
        OnTextLayoutChanged();
        return true;
    }
}
