using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text mesh label: a font at a size with style flags, line spacing, twelve alignments (mid-line included), word wrap
/// and rich text with links ("&lt;link=id&gt;"), inline sprites of its sprite atlas ("&lt;sprite=n&gt;") and named styles
/// of <see cref="GlyphStyleSheet.defaultSheet"/>. Its layout is open as <see cref="textInfo"/>: scripts may rewrite the
/// vertex arrays and draw them with <see cref="GlyphMeshInfo.UpdateVertexData"/>. Inline sprites are drawn by a child
/// graphic, since they use another texture. The material's other values (such as distance-field settings) are kept;
/// the glyph face alone is drawn.
/// </summary>
public class GlyphLabel : TextGraphic
{
    private readonly TextLayout layout = new();
    private string textValue = "";
    private float fontSizeValue = 36f;
    private FontStyles fontStyleValue;
    private float lineSpacingValue;
    private TextAlignmentOptions alignmentValue = TextAlignmentOptions.TopLeft;
    private bool wrapping = true;
    private bool richText = true;
    private SpriteAtlas? spriteAtlas;
    private Sprite[] sprites = Array.Empty<Sprite>();
    private GlyphStyle? styleValue;
    private Material? sharedMaterial;
    private Material? instanceMaterial;
    private GlyphLabelSprites? spriteGraphic;
    private bool layoutDirty = true;

    public GlyphLabel()
    {
        textInfo = new GlyphTextInfo(this);
    }

    public string text
    {
        get => textValue;
        set => SetLayoutValue(ref textValue, value ?? "");
    }

    public float fontSize
    {
        get => fontSizeValue;
        set => SetLayoutValue(ref fontSizeValue, MathF.Max(0f, value));
    }

    public FontStyles fontStyle
    {
        get => fontStyleValue;
        set => SetLayoutValue(ref fontStyleValue, value);
    }

    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => SetLayoutValue(ref lineSpacingValue, value);
    }

    public TextAlignmentOptions alignment
    {
        get => alignmentValue;
        set => SetLayoutValue(ref alignmentValue, value);
    }

    public bool enableWordWrapping
    {
        get => wrapping;
        set => SetLayoutValue(ref wrapping, value);
    }

    public bool richTextEnabled
    {
        get => richText;
        set => SetLayoutValue(ref richText, value);
    }

    /// <summary>The sprites "&lt;sprite=n&gt;" picks from, by index.</summary>
    public SpriteAtlas? spriteAsset
    {
        get => spriteAtlas;
        set
        {
            spriteAtlas = value;
            sprites = new Sprite[value?.spriteCount ?? 0];
            value?.GetSprites(sprites);
            OnTextLayoutChanged();
        }
    }

    /// <summary>A named style wrapped around the whole text.</summary>
    public GlyphStyle? textStyle
    {
        get => styleValue;
        set => SetLayoutValue(ref styleValue, value);
    }

    /// <summary>The material shared with other labels of the font.</summary>
    public Material fontSharedMaterial
    {
        get => sharedMaterial is not null && sharedMaterial.IsAlive() ? sharedMaterial : font.material;
        set
        {
            sharedMaterial = value;
            instanceMaterial = null;
            SetMaterialDirty();
        }
    }

    /// <summary>This label's own copy of the shared material, made on first use.</summary>
    public Material fontMaterial
    {
        get => instanceMaterial ??= new Material(fontSharedMaterial) { name = fontSharedMaterial.name + " (Instance)" };
        set
        {
            instanceMaterial = value;
            SetMaterialDirty();
        }
    }

    public override Material material
    {
        get => instanceMaterial ?? fontSharedMaterial;
        set => fontSharedMaterial = value;
    }

    /// <summary>The current layout; brought up to date by <see cref="ForceMeshUpdate"/> and each rebuild.</summary>
    public GlyphTextInfo textInfo { get; }

    /// <summary>Lays the text out and rebuilds the mesh now.</summary>
    public void ForceMeshUpdate()
    {
        layoutDirty = true;
        SetVerticesDirty();
        Rebuild();
    }

    /// <summary>The layout a text would have in this label, without showing it.</summary>
    public GlyphTextInfo GetTextInfo(string value)
    {
        var scratch = new TextLayout();
        scratch.Run(Styled(value ?? ""), Settings());
        var info = new GlyphTextInfo(null);
        info.Fill(scratch);
        return info;
    }

    /// <summary>Draws <see cref="textInfo"/>'s vertex arrays as they are now.</summary>
    public void UpdateVertexData()
    {
        SetVerticesDirty();
        Rebuild();
    }

    /// <summary>The index in <see cref="GlyphTextInfo.linkInfo"/> of the link under a screen point, or -1.</summary>
    public int FindLinkAt(Vector3 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, new Vector2(screenPoint.X, screenPoint.Y), camera, out var local))
            return -1;
        for (var link = 0; link < textInfo.linkCount; link++)
        {
            var info = textInfo.linkInfo[link];
            var end = Math.Min(textInfo.characterCount, info.linkTextfirstCharacterIndex + info.linkTextLength);
            for (var i = info.linkTextfirstCharacterIndex; i < end; i++)
            {
                var character = textInfo.characterInfo[i];
                if (QuadContains(character, local))
                    return link;
            }
        }
        return -1;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        layoutDirty = true;
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        layoutDirty = true;
        base.OnRectTransformDimensionsChange();
    }

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        if (layoutDirty)
        {
            layoutDirty = false;
            layout.Run(Styled(textValue), Settings());
            textInfo.Fill(layout);
        }
        EmitMesh(builder, textInfo.meshInfo[0]);
        UpdateSprites();
    }

    internal static void EmitMesh(UIMeshBuilder builder, GlyphMeshInfo mesh)
    {
        var vertex = UIVertex.simpleVert;
        for (var i = 0; i + 3 < mesh.vertexCount; i += 4)
        {
            var first = builder.vertexCount;
            for (var corner = 0; corner < 4; corner++)
            {
                vertex.position = mesh.vertices[i + corner];
                vertex.color = mesh.colors32[i + corner];
                vertex.uv0 = mesh.uvs0[i + corner];
                builder.AddVertex(vertex);
            }
            builder.AddTriangle(first, first + 1, first + 2);
            builder.AddTriangle(first + 2, first + 3, first);
        }
    }

    private void UpdateSprites()
    {
        var mesh = textInfo.meshInfo[1];
        if (mesh.vertexCount == 0 && spriteGraphic is null)
            return;
        if (spriteGraphic is null || !spriteGraphic.IsAlive())
            spriteGraphic = GlyphLabelSprites.Create(this);
        spriteGraphic.Show(mesh, sprites.Length > 0 ? sprites[0].texture : null);
    }

    private string Styled(string value) =>
        styleValue is null ? value : styleValue.styleOpeningDefinition + value + styleValue.styleClosingDefinition;

    private TextLayout.Settings Settings()
    {
        var horizontal = (int)alignmentValue & 0xFF;
        var vertical = (int)alignmentValue & 0xFF00 | (int)alignmentValue & 0xF000;
        var size = Math.Max(1, (int)MathF.Round(fontSizeValue));
        return new TextLayout.Settings
        {
            font = font,
            size = size,
            style = (fontStyleValue & (FontStyles.Bold | FontStyles.Italic)) switch
            {
                FontStyles.Bold => FontStyle.Bold,
                FontStyles.Italic => FontStyle.Italic,
                FontStyles.Bold | FontStyles.Italic => FontStyle.BoldAndItalic,
                _ => FontStyle.Normal,
            },
            color = color,
            richText = richText,
            extendedTags = true,
            wrap = wrapping,
            widenBold = true,
            rect = rectTransform.rect,
            alignX = horizontal switch { 2 => 0.5f, 4 => 1f, _ => 0f },
            alignY = vertical switch
            {
                512 => TextLayout.VerticalAlign.Middle,
                1024 => TextLayout.VerticalAlign.Bottom,
                4096 => TextLayout.VerticalAlign.Midline,
                _ => TextLayout.VerticalAlign.Top,
            },
            lineSpacing = 1f,
            extraLineSpacing = lineSpacingValue * 0.01f * size,
            sprites = sprites,
            styles = GlyphStyleSheet.defaultSheet,
        };
    }

    private static bool QuadContains(in GlyphCharacterInfo character, Vector2 point)
    {
        var minX = MathF.Min(character.bottomLeft.X, character.topLeft.X);
        var maxX = MathF.Max(character.topRight.X, character.bottomRight.X);
        return point.X >= minX && point.X < maxX && point.Y >= character.bottomLeft.Y && point.Y < character.topLeft.Y;
    }

    protected override void OnTextLayoutChanged()
    {
        layoutDirty = true;
        SetVerticesDirty();
    }

    protected override void OnFontTextureRebuilt() => OnTextLayoutChanged();
}
