using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// The canvas update with everything dirty: 1,000 (and 10,000) images of one atlas and a tenth as many sixteen-character
/// texts rebuilt and batched; the cost per graphic at 10,000 should stay within 1.5x of that at 1,000.
/// The baseline is the least any canvas could do for the same picture: a plain loop that, for each image, transforms its
/// rect's corners by the image's matrix with the sprite's uvs, and for each text looks every character up in a flat glyph
/// table, advances the pen and transforms the glyph's corners alike, writing whole vertices (position, normal, colour,
/// uvs) into a preallocated array. Set-up checks that it writes exactly the vertices the canvas batches. Goal: within 3x
/// of it, allocating nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class CanvasRebuildBenchmark
{
    private const string Label = "Level 12 reward!";
    private const string OtherLabel = "Level 21 reward!";
    private const int FontSize = 20;

    private readonly List<Graphic> graphics = new();
    private readonly List<Image> images = new();
    private readonly List<Text> texts = new();
    private Canvas canvas = null!;
    private Placed[] placedImages = [];
    private Placed[] placedTexts = [];
    private CharacterInfo[] glyphTable = [];
    private Rect spriteUV;
    private float ascent;
    private UIVertex[] plain = [];

    /// <summary>What the baseline reads of a graphic: its matrix to screen pixels and its rect.</summary>
    private readonly record struct Placed(Matrix4x4 matrix, Rect rect);

    [Params(1_000, 10_000)]
    public int Images { get; set; }

    private int Texts => Images / 10;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var font = new Engine.UI.Font(new FixedAdvanceRasterizer(), "fixed");
        Engine.UI.Font.defaultFont = font;
        canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var sprite = Sprite.Create(new Texture2D(256, 256), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < Images; i++)
        {
            var image = Add<Image>(i);
            image.sprite = sprite;
            images.Add(image);
        }
        for (var i = 0; i < Texts; i++)
        {
            var text = Add<Text>(i);
            (text.text, text.fontSize) = (Label, FontSize);
            texts.Add(text);
        }
        Canvas.ForceUpdateCanvases();

        spriteUV = new Rect(0, 0, 32f / 256f, 32f / 256f);
        ascent = font.Ascent(FontSize);
        glyphTable = new CharacterInfo[128];
        font.PrepareCharacters(Label, FontSize);
        foreach (var c in Label)
            font.GetGlyph(c, FontSize, FontStyle.Normal, out glyphTable[c]);
        placedImages = images.Select(Place).ToArray();
        placedTexts = texts.Select(Place).ToArray();
        plain = new UIVertex[CanvasVertices().Length];
        CheckBaselineMatchesCanvas();
    }

    [Benchmark(Baseline = true)]
    public int PlainVertexWrites()
    {
        var at = 0;
        var white = new Color32(255, 255, 255, 255);
        foreach (ref readonly var image in placedImages.AsSpan())
            at = WriteQuad(at, image.matrix, image.rect.min, image.rect.max, white, spriteUV.min, spriteUV.max);
        foreach (ref readonly var text in placedTexts.AsSpan())
        {
            var pen = text.rect.xMin;
            var baseline = text.rect.yMax - ascent;
            foreach (var c in Label)
            {
                ref readonly var glyph = ref glyphTable[c];
                if (c != ' ' && glyph.isVisible)
                {
                    at = WriteQuad(at, text.matrix, new Vector2(pen + glyph.minX, baseline + glyph.minY),
                        new Vector2(pen + glyph.maxX, baseline + glyph.maxY), white, glyph.uvBottomLeft, glyph.uvTopRight);
                }
                pen += glyph.advance;
            }
        }
        return at;
    }

    [Benchmark]
    public int RebuildAndBatchAllDirty()
    {
        foreach (var graphic in graphics)
            graphic.SetVerticesDirty();
        CanvasUpdateRegistry.UpdateCanvases();
        return graphics.Count;
    }

    /// <summary>
    /// As above, but every text really changes (two labels of the same glyphs in turn), so none can keep its layout or
    /// mesh: the figure of a canvas whose texts all change every frame.
    /// </summary>
    [Benchmark]
    public int RebuildAndBatchTextsChanging()
    {
        var label = texts[0].text == Label ? OtherLabel : Label;
        foreach (var text in texts)
            text.text = label;
        return RebuildAndBatchAllDirty();
    }

    /// <summary>Lower-left, upper-left, upper-right, lower-right, as the canvas orders a quad.</summary>
    private int WriteQuad(int at, in Matrix4x4 matrix, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        Write(ref plain[at], matrix, new Vector3(min.X, min.Y, 0f), color, uvMin);
        Write(ref plain[at + 1], matrix, new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        Write(ref plain[at + 2], matrix, new Vector3(max.X, max.Y, 0f), color, uvMax);
        Write(ref plain[at + 3], matrix, new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        return at + 4;
    }

    private static void Write(ref UIVertex vertex, in Matrix4x4 matrix, Vector3 local, Color32 color, Vector2 uv)
    {
        vertex.position = Vector3.Transform(local, matrix) with { Z = 0f };
        vertex.normal = -Vector3.UnitZ;
        vertex.color = color;
        vertex.uv0 = uv;
        vertex.uv1 = Vector2.Zero;
    }

    private static Placed Place(Graphic graphic) => new(graphic.transform.localToWorldMatrix, graphic.rectTransform.rect);

    private UIVertex[] CanvasVertices() =>
        Enumerable.Range(0, canvas.groups[0].batchCount).SelectMany(i => canvas.groups[0].batches[i].vertices.ToArray()).ToArray();

    private void CheckBaselineMatchesCanvas()
    {
        var written = PlainVertexWrites();
        var expected = CanvasVertices();
        if (written != expected.Length)
            throw new InvalidOperationException($"the baseline wrote {written} vertices, the canvas {expected.Length}");
        for (var i = 0; i < expected.Length; i++)
        {
            var (a, b) = (plain[i], expected[i]);
            if (Vector3.Distance(a.position, b.position) > 1e-3f || a.normal != b.normal || a.color != b.color
                || Vector2.Distance(a.uv0, b.uv0) > 1e-6f || a.uv1 != b.uv1)
                throw new InvalidOperationException($"vertex {i}: the baseline wrote {Describe(a)}, the canvas {Describe(b)}");
        }
    }

    private static string Describe(UIVertex v) => $"({v.position}, {v.normal}, {v.color}, {v.uv0}, {v.uv1})";

    private T Add<T>(int index) where T : Graphic
    {
        var rect = (RectTransform)new SceneObject(typeof(T).Name + index, typeof(RectTransform)).transform;
        rect.SetParent(canvas.transform, false);
        rect.sizeDelta = typeof(T) == typeof(Text) ? new Vector2(200, 24) : new Vector2(32, 32);
        rect.anchoredPosition = new Vector2(index % 40 * 32f - 600f, index / 40 % 20 * 32f - 300f);
        var graphic = rect.sceneObject.AddComponent<T>();
        graphics.Add(graphic);
        return graphic;
    }
}
