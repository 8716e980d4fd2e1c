using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// Lays out a text in a rect: rich-text tags (colour, bold, italic, size; for text mesh labels also links, inline sprites
/// and named styles) take no width; lines break at "\n" and, when wrapping, at the last space that fits (a word wider
/// than the rect breaks where it overflows); lines align horizontally and vertically; lines below the rect may be dropped.
/// Positions are in the rect's space (pixels at scale 1). The lists are kept between runs so laying out allocates nothing
/// once they have grown (link ids excepted).
/// </summary>
internal sealed class TextLayout : IInstanceCopy
{
    /// <summary>A copied text lays itself out anew.</summary>
    object IInstanceCopy.CopyForInstance() => new TextLayout();

    private const float ItalicShear = 0.2f;
    private const int MaxStyleDepth = 4;

    public enum VerticalAlign
    {
        Top,
        Middle,
        Bottom,
        Midline,
    }

    public struct Settings
    {
        public Font font;
        public int size;
        public FontStyle style;
        public Color32 color;
        public bool richText;
        public bool extendedTags;
        public bool wrap;
        public bool truncate;
        public bool widenBold;
        public Rect rect;
        public float alignX;
        public VerticalAlign alignY;
        public float lineSpacing;
        public float extraLineSpacing;
        public IReadOnlyList<Sprite>? sprites;
        public GlyphStyleSheet? styles;

        public readonly bool SameAs(in Settings other) =>
            font == other.font && size == other.size && style == other.style && color == other.color && richText == other.richText
            && extendedTags == other.extendedTags && wrap == other.wrap && truncate == other.truncate && widenBold == other.widenBold
            && rect == other.rect && alignX == other.alignX && alignY == other.alignY && lineSpacing == other.lineSpacing
            && extraLineSpacing == other.extraLineSpacing && sprites == other.sprites && styles == other.styles;
    }

    public struct Element
    {
        public char character;
        public int sourceIndex;
        public TextElementType type;
        public int spriteIndex;
        public bool visible;
        public bool lineBreak;
        public bool shown;
        public Color32 color;
        public FontStyle style;
        public int size;
        public int link;
        public int line;
        public float advance;
        public float penX;
        public Vector2 glyphMin;
        public Vector2 glyphMax;
        public Vector3 bottomLeft;
        public Vector3 topLeft;
        public Vector3 topRight;
        public Vector3 bottomRight;
        public Vector2 uvMin;
        public Vector2 uvMax;
    }

    public struct Line
    {
        public int first;
        public int end;
        public float width;
        public float height;
        public float ascent;
        public float baseline;
    }

    public struct Link
    {
        public string id;
        public int first;
        public int count;
    }

    private readonly List<Color32> colors = new();
    private readonly List<int> sizes = new();
    private readonly List<GlyphStyle> openStyles = new();
    private int boldDepth;
    private int italicDepth;
    private int openLink;
    private int linksUsed;
    private Settings settings;
    private string? laidOutText;
    private int laidOutGeneration = -1;

    public readonly List<Element> elements = new();
    public readonly List<Line> lines = new();
    public readonly List<Link> links = new();

    /// <summary>Lines shown (not dropped below the rect).</summary>
    public int shownLines { get; private set; }

    /// <summary>The widest line and the height of all lines.</summary>
    public float textWidth { get; private set; }

    public float textHeight { get; private set; }

    /// <summary>
    /// Lays out again unless the last run had the same text and settings and the font's atlas has not moved its glyphs
    /// since (a text whose content is unchanged then skips its glyph lookups). Only for settings without sprite lists,
    /// whose contents could change unseen.
    /// </summary>
    public void RunIfChanged(string text, in Settings with)
    {
        if (IsCurrent(text, with))
            return;
        // Taken before the run: an atlas that grows during it leaves this layout's earlier glyphs stale, so the next asks again.
        var generation = with.font.atlasGeneration;
        Run(text, with);
        laidOutText = text;
        laidOutGeneration = generation;
    }

    /// <summary>Whether the last run laid out this text with these settings, against the font's atlas as it is now.</summary>
    public bool IsCurrent(string text, in Settings with) =>
        laidOutText is not null && with.sprites is null && laidOutGeneration == with.font.atlasGeneration
        && string.Equals(laidOutText, text, StringComparison.Ordinal) && settings.SameAs(with);

    /// <summary>Counts the runs, so a mesh can tell whether it was built from the latest one.</summary>
    public int runCount { get; private set; }

    public void Run(string text, in Settings with)
    {
        laidOutText = null;
        runCount++;
        settings = with;
        elements.Clear();
        lines.Clear();
        var linkCount = links.Count;
        colors.Clear();
        sizes.Clear();
        openStyles.Clear();
        boldDepth = italicDepth = 0;
        openLink = -1;
        linksUsed = 0;
        Parse(text, 0, text.Length, -1, 0);
        if (linksUsed < linkCount)
            links.RemoveRange(linksUsed, linkCount - linksUsed);
        settings.font.FinishPreparing();
        BreakLines();
        PlaceLines();
        PlaceQuads();
    }

    private void Parse(string text, int from, int to, int fixedSource, int depth)
    {
        for (var i = from; i < to; i++)
        {
            var source = fixedSource >= 0 ? fixedSource : i;
            if (text[i] == '<' && settings.richText && TryTag(text, i, to, source, depth, out var length))
            {
                i += length - 1;
                continue;
            }
            AddCharacter(text[i], source);
        }
    }

    private void AddCharacter(char c, int source)
    {
        if (c == '\r')
            return;
        ref var element = ref NewElement(source);
        element.character = c;
        if (c == '\n')
        {
            element.lineBreak = true;
            return;
        }
        var glyph = settings.font.GlyphPreparing(c, element.size, element.style);
        element.advance = glyph.advance;
        element.visible = c != ' ' && glyph.isVisible;
        element.glyphMin = new Vector2(glyph.minX, glyph.minY);
        element.glyphMax = new Vector2(glyph.maxX, glyph.maxY);
        element.uvMin = glyph.uvBottomLeft;
        element.uvMax = glyph.uvTopRight;
    }

    private void AddSprite(int index, int source)
    {
        ref var element = ref NewElement(source);
        element.type = TextElementType.Sprite;
        element.spriteIndex = index;
        element.character = '\u25A1';
        var sprite = SpriteAt(index);
        if (sprite is not null && sprite.rect.height > 0f)
        {
            element.advance = sprite.rect.width * element.size / sprite.rect.height;
            element.visible = true;
            var texture = sprite.texture;
            element.uvMin = new Vector2(sprite.rect.xMin / texture.width, sprite.rect.yMin / texture.height);
            element.uvMax = new Vector2(sprite.rect.xMax / texture.width, sprite.rect.yMax / texture.height);
        }
    }

    private Sprite? SpriteAt(int index) =>
        settings.sprites is { } sprites && index >= 0 && index < sprites.Count ? sprites[index] : null;

    /// <summary>Appends an element in the current tag state and hands it out to be filled in place.</summary>
    private ref Element NewElement(int source)
    {
        var count = elements.Count;
        CollectionsMarshal.SetCount(elements, count + 1);
        ref var element = ref CollectionsMarshal.AsSpan(elements)[count];
        element = default;
        element.sourceIndex = source;
        element.color = colors.Count > 0 ? colors[^1] : settings.color;
        element.size = sizes.Count > 0 ? sizes[^1] : settings.size;
        element.style = CurrentStyle();
        element.link = openLink;
        element.spriteIndex = -1;
        return ref element;
    }

    private FontStyle CurrentStyle()
    {
        var bold = boldDepth > 0 || settings.style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = italicDepth > 0 || settings.style is FontStyle.Italic or FontStyle.BoldAndItalic;
        return bold ? (italic ? FontStyle.BoldAndItalic : FontStyle.Bold) : (italic ? FontStyle.Italic : FontStyle.Normal);
    }

    /// <summary>Applies the tag at <paramref name="at"/> when it is one this layout knows; its length includes the brackets.</summary>
    private bool TryTag(string text, int at, int to, int source, int depth, out int length)
    {
        length = 0;
        var close = text.IndexOf('>', at + 1, to - at - 1);
        if (close < 0)
            return false;
        length = close - at + 1;
        var tag = text.AsSpan(at + 1, close - at - 1);
        if (TrySimpleTag(tag))
            return true;
        return settings.extendedTags && TryExtendedTag(tag, source, depth);
    }

    private bool TrySimpleTag(ReadOnlySpan<char> tag)
    {
        switch (tag)
        {
            case "b":
                boldDepth++;
                return true;
            case "/b" when boldDepth > 0:
                boldDepth--;
                return true;
            case "i":
                italicDepth++;
                return true;
            case "/i" when italicDepth > 0:
                italicDepth--;
                return true;
            case "/color" when colors.Count > 0:
                colors.RemoveAt(colors.Count - 1);
                return true;
            case "/size" when sizes.Count > 0:
                sizes.RemoveAt(sizes.Count - 1);
                return true;
        }
        if (Value(tag, "color") is { IsEmpty: false } colorText && RichTextColors.TryParse(colorText, out var color))
        {
            colors.Add(color);
            return true;
        }
        if (Value(tag, "size") is { IsEmpty: false } sizeText
            && int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            sizes.Add(size);
            return true;
        }
        return false;
    }

    private bool TryExtendedTag(ReadOnlySpan<char> tag, int source, int depth)
    {
        if (tag.SequenceEqual("/link") && openLink >= 0)
        {
            CloseLink();
            return true;
        }
        if (tag.SequenceEqual("/style") && openStyles.Count > 0)
        {
            var style = openStyles[^1];
            openStyles.RemoveAt(openStyles.Count - 1);
            if (depth < MaxStyleDepth)
                Parse(style.styleClosingDefinition, 0, style.styleClosingDefinition.Length, source, depth + 1);
            return true;
        }
        if (Value(tag, "link") is var linkId && tag.StartsWith("link="))
        {
            OpenLink(linkId);
            return true;
        }
        if (Value(tag, "sprite") is { IsEmpty: false } spriteText
            && int.TryParse(spriteText, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            AddSprite(index, source);
            return true;
        }
        if (Value(tag, "style") is { IsEmpty: false } styleName && (settings.styles ?? GlyphStyleSheet.defaultSheet).GetStyle(styleName) is { } named)
        {
            openStyles.Add(named);
            if (depth < MaxStyleDepth)
                Parse(named.styleOpeningDefinition, 0, named.styleOpeningDefinition.Length, source, depth + 1);
            return true;
        }
        return false;
    }

    private void OpenLink(ReadOnlySpan<char> id)
    {
        if (openLink >= 0)
            CloseLink();
        var link = new Link { first = elements.Count };
        if (linksUsed < links.Count)
        {
            var reused = links[linksUsed].id;
            link.id = id.SequenceEqual(reused) ? reused : id.ToString();
            links[linksUsed] = link;
        }
        else
        {
            link.id = id.ToString();
            links.Add(link);
        }
        openLink = linksUsed++;
    }

    private void CloseLink()
    {
        var link = links[openLink];
        link.count = elements.Count - link.first;
        links[openLink] = link;
        openLink = -1;
    }

    /// <summary>The value of "name=value" (quotes stripped), or an empty span when the tag is not of that name.</summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> tag, string tagName)
    {
        if (tag.Length <= tagName.Length || !tag.StartsWith(tagName) || tag[tagName.Length] != '=')
            return ReadOnlySpan<char>.Empty;
        var value = tag[(tagName.Length + 1)..].Trim();
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0])
            value = value[1..^1];
        return value;
    }

    private void BreakLines()
    {
        var all = CollectionsMarshal.AsSpan(elements);
        var width = settings.rect.width;
        var start = 0;
        var i = 0;
        var x = 0f;
        var lastSpace = -1;
        while (i < all.Length)
        {
            ref var element = ref all[i];
            if (element.lineBreak)
            {
                EndLine(start, i + 1);
                start = i + 1;
                i = start;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (settings.wrap && i > start && x + element.advance > width + 0.001f && element.character != ' ')
            {
                var cut = lastSpace > start ? lastSpace + 1 : i;
                EndLine(start, cut);
                start = cut;
                i = start;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (element.character == ' ')
                lastSpace = i;
            element.penX = x;
            x += element.advance;
            i++;
        }
        EndLine(start, all.Length);
    }

    private void EndLine(int first, int end)
    {
        var all = CollectionsMarshal.AsSpan(elements);
        var line = new Line { first = first, end = end };
        var contentEnd = end;
        while (contentEnd > first && (all[contentEnd - 1].character == ' ' || all[contentEnd - 1].lineBreak))
            contentEnd--;
        var font = settings.font;
        var measuredSize = first == end ? settings.size : all[first].size;
        var height = (float)font.LineHeight(measuredSize);
        var ascent = (float)font.Ascent(measuredSize);
        for (var i = first; i < end; i++)
        {
            ref var element = ref all[i];
            element.line = lines.Count;
            if (i < contentEnd)
                line.width = MathF.Max(line.width, element.penX + element.advance);
            if (element.size == measuredSize)
                continue;
            measuredSize = element.size;
            height = MathF.Max(height, font.LineHeight(measuredSize));
            ascent = MathF.Max(ascent, font.Ascent(measuredSize));
        }
        line.height = height;
        line.ascent = ascent;
        lines.Add(line);
    }

    private void PlaceLines()
    {
        var rect = settings.rect;
        var spacing = settings.lineSpacing;
        shownLines = lines.Count;
        var total = 0f;
        textWidth = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var step = i == 0 ? lines[i].height : lines[i].height * spacing + settings.extraLineSpacing;
            if (settings.truncate && total + step > rect.height + 0.5f)
            {
                shownLines = i;
                break;
            }
            total += step;
            textWidth = MathF.Max(textWidth, lines[i].width);
        }
        textHeight = total;
        var top = settings.alignY switch
        {
            VerticalAlign.Bottom => rect.yMin + total,
            VerticalAlign.Middle or VerticalAlign.Midline => rect.center.Y + total / 2f,
            _ => rect.yMax,
        };
        var y = top;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var step = i == 0 ? line.height : line.height * spacing + settings.extraLineSpacing;
            line.baseline = y - (step - line.height) - line.ascent;
            y -= step;
            lines[i] = line;
        }
    }

    private void PlaceQuads()
    {
        var rect = settings.rect;
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (ref var element in CollectionsMarshal.AsSpan(elements))
        {
            var line = lines[element.line];
            element.shown = element.line < shownLines;
            var left = rect.xMin + (rect.width - line.width) * settings.alignX + element.penX;
            if (element.type == TextElementType.Sprite)
                PlaceSprite(ref element, left, line);
            else
                PlaceGlyph(ref element, left, line.baseline);
            if (element.shown && element.visible)
            {
                low = MathF.Min(low, element.bottomLeft.Y);
                high = MathF.Max(high, element.topLeft.Y);
            }
        }
        if (settings.alignY == VerticalAlign.Midline && low <= high)
            Shift(rect.center.Y - (low + high) / 2f);
    }

    private void PlaceGlyph(ref Element element, float left, float baseline)
    {
        var x0 = left + element.glyphMin.X;
        var x1 = left + element.glyphMax.X + (settings.widenBold && element.style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1f : 0f);
        var y0 = baseline + element.glyphMin.Y;
        var y1 = baseline + element.glyphMax.Y;
        var italic = element.style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var slantBottom = italic ? element.glyphMin.Y * ItalicShear : 0f;
        var slantTop = italic ? element.glyphMax.Y * ItalicShear : 0f;
        element.bottomLeft = new Vector3(x0 + slantBottom, y0, 0f);
        element.topLeft = new Vector3(x0 + slantTop, y1, 0f);
        element.topRight = new Vector3(x1 + slantTop, y1, 0f);
        element.bottomRight = new Vector3(x1 + slantBottom, y0, 0f);
    }

    private void PlaceSprite(ref Element element, float left, Line line)
    {
        var size = element.size;
        var top = line.baseline + settings.font.Ascent(size);
        element.bottomLeft = new Vector3(left, top - size, 0f);
        element.topLeft = new Vector3(left, top, 0f);
        element.topRight = new Vector3(left + element.advance, top, 0f);
        element.bottomRight = new Vector3(left + element.advance, top - size, 0f);
    }

    private void Shift(float by)
    {
        var offset = new Vector3(0f, by, 0f);
        foreach (ref var element in CollectionsMarshal.AsSpan(elements))
        {
            element.bottomLeft += offset;
            element.topLeft += offset;
            element.topRight += offset;
            element.bottomRight += offset;
        }
    }
}
