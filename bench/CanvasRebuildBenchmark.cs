using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// The canvas update with everything dirty: 1,000 images of one atlas and 100 sixteen-character texts rebuilt and batched.
/// The baseline writes the same number of vertices (four a quad, in pixels, tinted) into a preallocated array: the least
/// any canvas could do. Goal: within 3x of it, allocating nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class CanvasRebuildBenchmark
{
    private const int Images = 1_000;
    private const int Texts = 100;
    private const string Label = "Level 12 reward!";

    private readonly List<Graphic> graphics = new();
    private UIVertex[] plain = [];

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        Engine.UI.Font.defaultFont = new Engine.UI.Font(new FixedAdvanceRasterizer(), "fixed");
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var sprite = Sprite.Create(new Texture2D(256, 256), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < Images; i++)
            Add<Image>(canvas, i).sprite = sprite;
        for (var i = 0; i < Texts; i++)
        {
            var text = Add<Text>(canvas, i);
            (text.text, text.fontSize) = (Label, 20);
        }
        plain = new UIVertex[(Images + Texts * Label.Length) * 4];
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark(Baseline = true)]
    public int PlainVertexWrites()
    {
        var at = 0;
        for (var quad = 0; quad < plain.Length / 4; quad++)
        {
            var x = quad % 40 * 32f;
            var y = quad / 40 % 20 * 32f;
            for (var corner = 0; corner < 4; corner++)
            {
                ref var vertex = ref plain[at++];
                vertex.position = new Vector3(x + (corner >> 1) * 32f, y + (corner & 1) * 32f, 0f);
                vertex.color = new Color32(255, 255, 255, 255);
                vertex.uv0 = new Vector2(corner >> 1, corner & 1);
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

    private T Add<T>(Transform canvas, int index) where T : Graphic
    {
        var rect = (RectTransform)new SceneObject(typeof(T).Name + index, typeof(RectTransform)).transform;
        rect.SetParent(canvas, false);
        rect.sizeDelta = typeof(T) == typeof(Text) ? new Vector2(200, 24) : new Vector2(32, 32);
        rect.anchoredPosition = new Vector2(index % 40 * 32f - 600f, index / 40 % 20 * 32f - 300f);
        var graphic = rect.sceneObject.AddComponent<T>();
        graphics.Add(graphic);
        return graphic;
    }
}
