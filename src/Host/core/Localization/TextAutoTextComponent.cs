using Engine;
using Engine.UI;

/// <summary>Fills the text label on its object with the game text <see cref="languageId"/> when created and whenever enabled.</summary>
public class TextAutoTextComponent : Behaviour
{
    public bool isUse = true;

    public int languageId = -1;

    public GlyphLabel? text;

    protected override void Awake()
    {
        if (text is null)
            FindLabel();
        OnLanguageChanged();
    }

    protected override void OnEnable() => OnLanguageChanged();

    /// <summary>Looks the label up again, as an editor reset does.</summary>
    public void Reset() => FindLabel();

    public void OnLanguageChanged()
    {
        if (!isUse || languageId <= 0 || text is null)
            return;
        text.text = GameLauncher.Localization.GetLanguageTxt(languageId);
    }

    private void FindLabel()
    {
        text = GetComponent<GlyphLabel>();
        if (text is null)
            Log.Error("???  没有 GlyphLabel 组件 ！！ 请自行添加并 填充引用");
    }
}
