namespace Engine.UI;

/// <summary>A canvas image: a sprite tinted by a colour, filled to <see cref="fillAmount"/>.</summary>
public class Image : Behaviour
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    public bool raycastTarget { get; set; } = true;

    /// <summary>Sizes the object's rect transform to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null && transform is RectTransform rect)
            rect.sizeDelta = sprite.rect.size;
    }
}
