using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A forced rebuild of a 1,000-child grid (the cell width alternates so every child really moves) and an event-system
/// raycast over 1,000 images, each against a plain loop: the same cell positions written straight into the same rects,
/// and the same point-in-rect tests over the same rects. Goal: within 3x, allocating nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class UiLayoutBenchmark
{
    private const int Children = 1_000;
    private const int Columns = 25;

    private readonly List<RectTransform> cells = new();
    private readonly List<RectTransform> targets = new();
    private readonly List<RaycastResult> hits = new();
    private GridLayoutGroup grid = null!;
    private EventSystem eventSystem = null!;
    private PointerEventData pointer = null!;
    private bool wide;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).transform;
        grid = Add<GridLayoutGroup>(canvas, "grid", new Vector2(4000, 4000));
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.spacing = new Vector2(2, 2);
        for (var i = 0; i < Children; i++)
            cells.Add((RectTransform)Add<LayoutElement>(grid.transform, "cell", new Vector2(10, 10)).transform);

        var panel = (RectTransform)new SceneObject("panel", typeof(RectTransform)).transform;
        panel.SetParent(canvas, false);
        for (var i = 0; i < Children; i++)
        {
            var image = Add<Image>(panel, "target", new Vector2(20, 20));
            image.rectTransform.anchoredPosition = new Vector2(i % 40 * 25 - 500, i / 40 * 25 - 300);
            targets.Add(image.rectTransform);
        }
        eventSystem = new SceneObject("events", typeof(EventSystem), typeof(PointerInputModule)).GetComponent<EventSystem>()!;
        pointer = new PointerEventData(eventSystem) { position = new Vector2(640 - 500 + 25 * 7, 360 - 300 + 25 * 5) };
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.rectTransform);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("grid")]
    public float PlainGridPositions()
    {
        var cell = NextCellSize();
        var spacing = grid.spacing;
        for (var i = 0; i < cells.Count; i++)
        {
            var rect = cells[i];
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.sizeDelta = cell;
            var x = i % Columns * (cell.X + spacing.X);
            var y = i / Columns * (cell.Y + spacing.Y);
            rect.anchoredPosition = new Vector2(x + cell.X * rect.pivot.X, -y - cell.Y * (1f - rect.pivot.Y));
        }
        return cells[^1].anchoredPosition.X;
    }

    [Benchmark, BenchmarkCategory("grid")]
    public float GridRebuild()
    {
        grid.cellSize = NextCellSize();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.rectTransform);
        return cells[^1].anchoredPosition.X;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("raycast")]
    public int PlainPointInRect()
    {
        var found = 0;
        for (var i = 0; i < targets.Count; i++)
        {
            if (RectTransformUtility.RectangleContainsScreenPoint(targets[i], pointer.position, null))
                found++;
        }
        return found;
    }

    [Benchmark, BenchmarkCategory("raycast")]
    public int RaycastAll()
    {
        eventSystem.RaycastAll(pointer, hits);
        return hits.Count;
    }

    private Vector2 NextCellSize()
    {
        wide = !wide;
        return new Vector2(wide ? 31f : 30f, 20f);
    }

    private static T Add<T>(Transform parent, string name, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(parent, false);
        rect.sizeDelta = size;
        return obj.AddComponent<T>();
    }
}
