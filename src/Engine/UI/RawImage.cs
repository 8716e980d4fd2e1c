using System.Numerics;

namespace Engine.UI;

/// <summary>A texture drawn over the rect, showing the part of it that <see cref="uvRect"/> selects.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? textureValue;
    private Rect uvRectValue = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => textureValue;
        set
        {
            if (textureValue == value)
                return;
            textureValue = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (uvRectValue == value)
                return;
            uvRectValue = value;
            SetVerticesDirty();
        }
    }

    public override Texture mainTexture => textureValue is not null && textureValue.IsAlive() ? textureValue : Texture2D.whiteTexture;

    /// <summary>Sizes the rect to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (textureValue is null || transform is not RectTransform rect)
            return;
        rect.sizeDelta = new Vector2(textureValue.width * uvRectValue.width, textureValue.height * uvRectValue.height);
    }

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        var r = rectTransform.rect;
        builder.AddQuad(r.min, r.max, vertexColor, uvRectValue.min, uvRectValue.max);
    }
}
