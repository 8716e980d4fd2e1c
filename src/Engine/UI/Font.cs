using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A typeface whose glyphs are rasterised on demand, per pixel size, into one atlas texture (white, alpha = coverage).
/// Texts prepare the characters they show, then read each glyph's box, advance and atlas coordinates. Bold advances one
/// pixel further (texts draw it twice, a pixel apart); italic is drawn sheared. Each glyph comes from the first font that
/// has it: this one, its <see cref="fallbackFonts"/> in order, then the default font and its fallbacks; a character none
/// has shows as the default font's replacement box, noted once per font and character in the log. The default font is
/// the built-in resource "Fonts/default" (a TrueType file with Latin, Greek, Cyrillic, Arabic and Hebrew) with
/// "Fonts/fallback" (CJK) behind it.
/// </summary>
public sealed partial class Font : EngineObject
{
    public const string DefaultResource = "Fonts/default";
    public const string FallbackResource = "Fonts/fallback";

    private static Font? defaultValue;

    private byte[]? fileBytes;
    private Func<byte[]?>? readFile;
    private IGlyphRasterizer? rasterizerValue;
    private readonly Dictionary<(int Codepoint, int Size), Entry> glyphs = new();
    private GlyphAtlas? atlasValue;
    private readonly HashSet<int> missingLogged = new();
    private bool refusalLogged;
    private List<Font> fallbacks = new();
    private bool cleared;
    private bool pendingUpload;

    private struct Entry
    {
        public int x;
        public int y;
        public int width;
        public int height;
        public int offsetX;
        public int top;
        public int advance;
    }

    public Font(IGlyphRasterizer rasterizer, string fontName = "Font")
    {
        rasterizerValue = rasterizer ?? throw new ArgumentNullException(nameof(rasterizer));
        name = fontName;
    }

    /// <summary>
    /// A font from TrueType file bytes (from a bundle or a file), read and checked when first drawn. Characters the file
    /// lacks come from its fallbacks; a file (or glyph) that fails the check is refused with one error naming the font, and
    /// the fallbacks draw for it.
    /// </summary>
    public Font(string fontName, byte[] trueTypeBytes)
    {
        ArgumentNullException.ThrowIfNull(trueTypeBytes);
        fileBytes = (byte[])trueTypeBytes.Clone();
        name = fontName;
    }

    /// <summary>A font whose file is read when a glyph is first asked of it: a fallback is often never needed.</summary>
    private Font(string fontName, Func<byte[]?> read)
    {
        readFile = read;
        name = fontName;
    }

    /// <summary>Raised when a font's atlas grew or was cleared: texts using it lay out again.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>
    /// The font texts use when given none: the built-in "Fonts/default" TrueType resource with "Fonts/fallback" behind it.
    /// Tests set it (to a font over <see cref="FixedAdvanceRasterizer"/>); null returns to the built-in one.
    /// </summary>
    public static Font defaultFont
    {
        get
        {
            if (defaultValue is null || !defaultValue.IsAlive())
                defaultValue = LoadDefault();
            return defaultValue;
        }
        set => defaultValue = value;
    }

    public Texture2D texture => atlas.texture;

    // A fallback that never lends a glyph never needs its page.
    private GlyphAtlas atlas => atlasValue ??= new GlyphAtlas(name + " atlas");

    /// <summary>The fonts asked, in order, for a glyph this one lacks.</summary>
    public List<Font> fallbackFonts
    {
        get => fallbacks;
        set => fallbacks = value ?? new List<Font>();
    }

    /// <summary>Counts the times the atlas grew or was cleared: glyph coordinates handed out under an older count are stale.</summary>
    internal int atlasGeneration { get; private set; }

    public Material material => Graphic.defaultGraphicMaterial;

    public int Ascent(int size) => rasterizer.Ascent(size);

    public int LineHeight(int size) => rasterizer.LineHeight(size);

    /// <summary>A copy of the font file's bytes; empty for a font made over a rasterizer.</summary>
    public byte[] GetBytes() => FileBytes() is { } bytes ? (byte[])bytes.Clone() : Array.Empty<byte>();

    /// <summary>Whether the font file's bytes are in memory (a built-in fallback reads its file on first use).</summary>
    internal bool fileRead => fileBytes is not null;

    private IGlyphRasterizer rasterizer => rasterizerValue ??= ReadFile(FileBytes());

    private byte[]? FileBytes()
    {
        if (readFile is { } read)
        {
            readFile = null;
            fileBytes = read();
        }
        return fileBytes;
    }

    /// <summary>Rasterises the characters of a text at a size that are not in the atlas yet; throws on a destroyed font.</summary>
    public void PrepareCharacters(string text, int size, FontStyle style = FontStyle.Normal)
    {
        ObjectDisposedException.ThrowIf(!this.IsAlive(), this);
        ArgumentNullException.ThrowIfNull(text);
        var added = PrepareAll(text, size);
        // A full atlas starts afresh part-way; the text's earlier characters are then prepared again.
        if (cleared)
            added |= PrepareAll(text, size);
        if (added)
            atlas.texture.Apply(updateMipmaps: false);
        RaiseIfResized();
    }

    /// <summary>The glyph of a prepared character; false when it was not prepared at that size.</summary>
    public bool GetGlyph(char c, int size, FontStyle style, out CharacterInfo info)
    {
        info = default;
        if (!glyphs.TryGetValue((c, size), out var entry))
            return false;
        info = Info(entry, c, size, style);
        return true;
    }

    /// <summary>The integer pixel advance of a character (preparing it when needed).</summary>
    public int GetAdvance(char c, int size, FontStyle style = FontStyle.Normal)
    {
        var info = GlyphPreparing(c, size, style);
        FinishPreparing();
        return info.advance;
    }

    /// <summary>A glyph, rasterised first when it is not in the atlas; <see cref="FinishPreparing"/> uploads what was added.</summary>
    internal CharacterInfo GlyphPreparing(char c, int size, FontStyle style)
    {
        ObjectDisposedException.ThrowIf(isDestroyed, this);
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(glyphs, (c, size));
        if (Unsafe.IsNullRef(ref entry))
        {
            if (Prepare(c, size))
                pendingUpload = true;
            entry = ref CollectionsMarshal.GetValueRefOrNullRef(glyphs, (c, size));
            if (Unsafe.IsNullRef(ref entry))
                return default;
        }
        return Info(entry, c, size, style);
    }

    private CharacterInfo Info(in Entry entry, char c, int size, FontStyle style)
    {
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        float width = atlas.width, height = atlas.height;
        return new CharacterInfo
        {
            index = c,
            size = size,
            style = style,
            advance = entry.advance + (bold ? 1 : 0),
            minX = entry.offsetX,
            maxX = entry.offsetX + entry.width,
            minY = entry.top - entry.height,
            maxY = entry.top,
            uvBottomLeft = new(entry.x / width, entry.y / height),
            uvTopRight = new((entry.x + entry.width) / width, (entry.y + entry.height) / height),
        };
    }

    /// <summary>Uploads glyphs added since the last call; true when the atlas grew or was cleared (and the texts were told).</summary>
    internal bool FinishPreparing()
    {
        if (pendingUpload)
            atlas.texture.Apply(updateMipmaps: false);
        pendingUpload = false;
        return RaiseIfResized();
    }

    public bool HasCharacter(char c) => rasterizer.Rasterize(c, 16).found;

    private bool PrepareAll(string text, int size)
    {
        cleared = false;
        var added = false;
        foreach (var c in text)
            added |= Prepare(c, size);
        return added;
    }

    private bool Prepare(char c, int size)
    {
        if (size <= 0 || glyphs.ContainsKey((c, size)))
            return false;
        var bitmap = FirstWith(c, size);
        if (!atlas.TryPlace(bitmap, out var x, out var y))
        {
            // The largest page is full: start it afresh; the texts showing it lay out again and re-prepare.
            glyphs.Clear();
            atlas.Clear();
            cleared = true;
            atlas.TryPlace(bitmap, out x, out y);
        }
        glyphs[(c, size)] = new Entry
        {
            x = x,
            y = y,
            width = bitmap.width,
            height = bitmap.height,
            offsetX = bitmap.offsetX,
            top = bitmap.top,
            advance = bitmap.advance,
        };
        return true;
    }

    private bool RaiseIfResized()
    {
        if (!atlas.changedSize)
            return false;
        atlas.changedSize = false;
        atlasGeneration++;
        textureRebuilt?.Invoke(this);
        return true;
    }

    /// <summary>The glyph from the first font of the chain that has it, else the default font's replacement box.</summary>
    private GlyphBitmap FirstWith(char c, int size)
    {
        var visited = new HashSet<Font>();
        if (FirstWith(this, c, size, visited) is { } own)
            return own;
        var fallback = defaultFont;
        if (!visited.Contains(fallback) && FirstWith(fallback, c, size, visited) is { } borrowed)
            return borrowed;
        LogMissingOnce(c);
        return fallback.rasterizer.Replacement(size);
    }

    /// <summary>Depth first through a font and its fallbacks, each font asked once.</summary>
    private static GlyphBitmap? FirstWith(Font font, char c, int size, HashSet<Font> visited)
    {
        if (!font.IsAlive() || !visited.Add(font))
            return null;
        var bitmap = font.rasterizer.Rasterize(c, size);
        if (bitmap.found)
            return bitmap;
        foreach (var fallback in font.fallbacks)
        {
            if (FirstWith(fallback, c, size, visited) is { } found)
                return found;
        }
        return null;
    }

    private void LogMissingOnce(char c)
    {
        if (missingLogged.Add(c))
            Debug.LogWarning($"Font '{name}' and its fallbacks have no glyph for U+{(int)c:X4}; it shows as a box");
    }

    /// <summary>
    /// The built-in file with the CJK face behind it; without the file every character shows as a box (logged). The CJK
    /// file is large and most screens never need it, so it is read when its first glyph is asked for.
    /// </summary>
    private static Font LoadDefault()
    {
        if (Resources.Find(DefaultResource) is null)
        {
            Debug.LogError($"the built-in font \"{DefaultResource}\" is missing; texts show boxes");
            return new Font(new NoGlyphs(), "default");
        }
        var font = new Font("default", () => Resources.LoadBytes(DefaultResource));
        if (Resources.Find(FallbackResource) is not null)
            font.fallbackFonts.Add(new Font("fallback", () => Resources.LoadBytes(FallbackResource)));
        return font;
    }

    /// <summary>The file's glyphs, checked; a file that fails the check (or could not be read) is refused and the font has no glyphs of its own.</summary>
    private IGlyphRasterizer ReadFile(byte[]? bytes)
    {
        if (bytes is null)
        {
            LogRefusalOnce("its file could not be read");
            return new NoGlyphs();
        }
        try
        {
            return CpuCodecs.ReadTrueType(bytes, (c, problem) => LogRefusalOnce($"its glyph for U+{c:X4} is refused: {problem}"));
        }
        catch (ArgumentException e)
        {
            LogRefusalOnce($"it is refused: {e.Message}");
            return new NoGlyphs();
        }
    }

    private void LogRefusalOnce(string what)
    {
        if (refusalLogged)
            return;
        refusalLogged = true;
        Debug.LogError($"Font '{name}': {what}; its fallback fonts draw for it");
    }
}
