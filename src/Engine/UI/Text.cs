using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A simple text label: a font at a size and style, nine alignments, line spacing, rich-text tags (colour, bold, italic,
/// size), wrapping or horizontal overflow, truncation or vertical overflow. Bold glyphs are drawn twice a pixel apart,
/// italic ones sheared. Listeners registered for layout changes hear when text, font, size, style, spacing, alignment
/// or the rect's width really change.
/// </summary>
public class Text : TextGraphic
{
    private static readonly TextLayout measuring = new();

    private readonly TextLayout layout = new();
    private Action? dirtyLayoutCallbacks;
    private string textValue = "";
    private int fontSizeValue = 14;
    private FontStyle fontStyleValue;
    private TextAnchor alignmentValue;
    private float lineSpacingValue = 1f;
    private bool richText = true;
    private HorizontalWrapMode horizontalMode;
    private VerticalWrapMode verticalMode;
    private float laidOutWidth = float.NaN;
    private int builtFromRun = -1;

    public string text
    {
        get => textValue;
        set => SetLayoutValue(ref textValue, value ?? "");
    }

    public int fontSize
    {
        get => fontSizeValue;
        set => SetLayoutValue(ref fontSizeValue, Math.Max(0, value));
    }

    public FontStyle fontStyle
    {
        get => fontStyleValue;
        set => SetLayoutValue(ref fontStyleValue, value);
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => SetLayoutValue(ref alignmentValue, value);
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set => SetLayoutValue(ref lineSpacingValue, value);
    }

    public bool supportRichText
    {
        get => richText;
        set => SetLayoutValue(ref richText, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalMode;
        set => SetLayoutValue(ref horizontalMode, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalMode;
        set => SetLayoutValue(ref verticalMode, value);
    }

    /// <summary>The width of the longest line, laid out without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            measuring.Run(textValue, Settings(wrap: false, truncate: false));
            return measuring.textWidth;
        }
    }

    /// <summary>The height of all lines, wrapped at the rect's width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            measuring.Run(textValue, Settings(horizontalMode == HorizontalWrapMode.Wrap, truncate: false));
            return measuring.textHeight;
        }
    }

    public void RegisterDirtyLayoutCallback(Action callback) => dirtyLayoutCallbacks += callback;

    public void UnregisterDirtyLayoutCallback(Action callback) => dirtyLayoutCallbacks -= callback;

    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        var width = rectTransform.rect.width;
        if (width == laidOutWidth)
            return;
        var known = !float.IsNaN(laidOutWidth);
        laidOutWidth = width;
        if (known)
            RaiseDirtyLayout();
    }

    /// <summary>The drawn mesh stays when it was built from the latest layout and that layout is still current.</summary>
    internal override bool KeepsLastMesh()
    {
        if (builtFromRun != layout.runCount || textValue.Length == 0 || fontSizeValue == 0)
            return false;
        laidOutWidth = rectTransform.rect.width;
        return layout.IsCurrent(textValue, DrawnSettings());
    }

    /// <summary>A copy builds into buffers and a layout of its own, so it keeps nothing its original built.</summary>
    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        builtFromRun = -1;
        laidOutWidth = float.NaN;
    }

    internal override void OnMeshBuilt() => builtFromRun = textValue.Length == 0 || fontSizeValue == 0 ? -1 : layout.runCount;

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        laidOutWidth = rectTransform.rect.width;
        if (textValue.Length == 0 || fontSizeValue == 0)
            return;
        layout.RunIfChanged(textValue, DrawnSettings());
        foreach (ref readonly var element in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layout.elements))
        {
            if (!element.shown || !element.visible)
                continue;
            AddGlyph(builder, element, Vector3.Zero);
            if (element.style is FontStyle.Bold or FontStyle.BoldAndItalic)
                AddGlyph(builder, element, Vector3.UnitX);
        }
    }

    private static void AddGlyph(UIMeshBuilder builder, in TextLayout.Element element, Vector3 offset) =>
        builder.AddQuad(element.bottomLeft + offset, element.topLeft + offset, element.topRight + offset, element.bottomRight + offset,
            element.color, element.uvMin, element.uvMax);

    private TextLayout.Settings DrawnSettings() =>
        Settings(horizontalMode == HorizontalWrapMode.Wrap, verticalMode == VerticalWrapMode.Truncate);

    private TextLayout.Settings Settings(bool wrap, bool truncate)
    {
        var anchor = (int)alignmentValue;
        return new TextLayout.Settings
        {
            font = font,
            size = fontSizeValue,
            style = fontStyleValue,
            color = vertexColor,
            richText = richText,
            wrap = wrap,
            truncate = truncate,
            rect = rectTransform.rect,
            alignX = anchor % 3 * 0.5f,
            alignY = (anchor / 3) switch
            {
                0 => TextLayout.VerticalAlign.Top,
                1 => TextLayout.VerticalAlign.Middle,
                _ => TextLayout.VerticalAlign.Bottom,
            },
            lineSpacing = lineSpacingValue,
        };
    }

    protected override void OnTextLayoutChanged()
    {
        SetVerticesDirty();
        SetLayoutDirty();
        RaiseDirtyLayout();
    }

    private void RaiseDirtyLayout()
    {
        if (dirtyLayoutCallbacks is null)
            return;
        foreach (var callback in dirtyLayoutCallbacks.GetInvocationList())
        {
            try
            {
                ((Action)callback)();
            }
            catch (Exception e)
            {
                Debug.LogException(e, this);
            }
        }
    }
}
