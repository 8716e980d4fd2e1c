using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectTransformLayoutTests
{
    [Fact]
    public void Stretched_anchors_give_the_rect_and_offsets_from_the_parent()
    {
        var scene = new CanvasScene();
        var parent = scene.Add<Watcher>("parent", Vector2.Zero, new Vector2(200, 100)).transform as RectTransform;
        var child = scene.Add<Watcher>("child", Vector2.Zero, new Vector2(-20, -20), parent).transform as RectTransform;
        child!.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;

        Assert.Equal(new Rect(-90, -40, 180, 80), child.rect);
        Assert.Equal(new Vector2(10, 10), child.offsetMin);
        Assert.Equal(new Vector2(-10, -10), child.offsetMax);
    }

    [Fact]
    public void A_size_change_reaches_the_behaviours_of_the_rect_and_of_its_stretched_children_only_when_sizes_change()
    {
        var scene = new CanvasScene();
        var parent = scene.Add<Watcher>("parent", Vector2.Zero, new Vector2(200, 100));
        var stretched = scene.Add<Watcher>("stretched", Vector2.Zero, Vector2.Zero, parent.transform);
        ((RectTransform)stretched.transform).anchorMin = Vector2.Zero;
        ((RectTransform)stretched.transform).anchorMax = Vector2.One;
        var fixedSize = scene.Add<Watcher>("fixed", Vector2.Zero, new Vector2(10, 10), parent.transform);
        parent.changes = stretched.changes = fixedSize.changes = 0;

        var rect = (RectTransform)parent.transform;
        rect.sizeDelta = new Vector2(300, 100);
        rect.sizeDelta = new Vector2(300, 100);
        rect.anchoredPosition = new Vector2(5, 5);

        Assert.Equal((1, 1, 0), (parent.changes, stretched.changes, fixedSize.changes));
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 50f, 0f, 0f, 35f)]
    [InlineData(RectTransform.Edge.Right, 10f, 50f, 1f, 1f, -35f)]
    [InlineData(RectTransform.Edge.Bottom, 20f, 30f, 0f, 0f, 35f)]
    [InlineData(RectTransform.Edge.Top, 20f, 30f, 1f, 1f, -35f)]
    public void Inset_and_size_pin_the_rect_to_a_parent_edge(RectTransform.Edge edge, float inset, float size, float anchorMin, float anchorMax, float position)
    {
        var scene = new CanvasScene();
        var rect = (RectTransform)scene.Add<Watcher>("pinned", Vector2.Zero, new Vector2(100, 100)).transform;

        rect.SetInsetAndSizeFromParentEdge(edge, inset, size);

        var axis = edge is RectTransform.Edge.Left or RectTransform.Edge.Right ? 0 : 1;
        Assert.Equal((anchorMin, anchorMax, size, position),
            (Get(rect.anchorMin, axis), Get(rect.anchorMax, axis), Get(rect.sizeDelta, axis), Get(rect.anchoredPosition, axis)));
    }

    [Fact]
    public void Screen_points_map_into_an_overlay_rect_and_miss_a_rect_seen_edge_on()
    {
        var scene = new CanvasScene();
        var rect = (RectTransform)scene.Add<Watcher>("box", Vector2.Zero, new Vector2(100, 100)).transform;
        Canvas.ForceUpdateCanvases();

        var hit = RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(640, 360), null, out var local);
        var inside = RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(660, 370), null);
        var outside = RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(700, 360), null);

        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.orthographic = true;
        var edgeOn = new SceneObject("edge-on", typeof(RectTransform)).transform as RectTransform;
        edgeOn!.position = new Vector3(0, 0, 10);
        edgeOn.rotation = QuaternionEx.Euler(new Vector3(0, 90, 0));
        var seen = RectTransformUtility.ScreenPointToLocalPointInRectangle(edgeOn, new Vector2(640, 360), eye, out _);

        Assert.Equal((true, Vector2.Zero, true, false, false), (hit, local, inside, outside, seen));
        Assert.Equal(new Vector2(640, 360), RectTransformUtility.WorldToScreenPoint(null, rect.position));
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 0.6667f, 1920f, 1080f)]
    [InlineData(1920, 1080, 0f, 1f, 1920f, 1080f)]
    [InlineData(960, 1080, 0f, 0.5f, 1920f, 2160f)]
    [InlineData(960, 1080, 1f, 1f, 960f, 1080f)]
    public void Scaling_with_screen_size_blends_width_and_height_logarithmically(int width, int height, float match, float scale, float rectWidth, float rectHeight)
    {
        var scene = new CanvasScene();
        scene.run.Backend.Width = width;
        scene.run.Backend.Height = height;
        var scaler = scene.canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.matchWidthOrHeight = match;

        scene.Frame();

        Assert.Equal(scale, scene.canvas.scaleFactor, 3);
        Assert.Equal(new Vector2(rectWidth, rectHeight), Round(scene.canvasRect.rect.size));
    }

    private static float Get(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;

    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));

    private sealed class Watcher : Behaviour
    {
        public int changes;

        protected internal override void OnRectTransformDimensionsChange() => changes++;
    }
}
