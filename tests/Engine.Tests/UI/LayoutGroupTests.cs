using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class LayoutGroupTests
{
    private static List<RectTransform> Children(CanvasScene scene, Transform parent, int count, Vector2 size)
    {
        var children = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var child = (RectTransform)scene.Add<LayoutElement>("child" + i, Vector2.Zero, size, parent).transform;
            child.pivot = new Vector2(0, 1);
            children.Add(child);
        }
        return children;
    }

    [Fact]
    public void A_grid_with_three_fixed_columns_places_cells_by_row_from_the_top_left()
    {
        var scene = new CanvasScene();
        var grid = scene.Add<GridLayoutGroup>("grid", Vector2.Zero, new Vector2(400, 400));
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var cells = Children(scene, grid.transform, 7, new Vector2(10, 10));

        scene.Frame();

        Assert.Equal(
            new[] { (0f, 0f), (110f, 0f), (220f, 0f), (0f, -60f), (110f, -60f), (220f, -60f), (0f, -120f) },
            cells.Select(c => (c.anchoredPosition.X, c.anchoredPosition.Y)));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.sizeDelta));
        Assert.Equal((320f, 170f), (grid.preferredWidth, grid.preferredHeight));
    }

    [Fact]
    public void A_preferred_height_fitter_over_a_vertical_group_sizes_it_once_and_reports_the_size()
    {
        var scene = new CanvasScene();
        var group = scene.Add<VerticalLayoutGroup>("list", Vector2.Zero, new Vector2(200, 10));
        group.spacing = 5;
        var fitter = group.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sizes = new List<Vector2>();
        fitter.onSizeChanged.AddListener(sizes.Add);
        var rows = Children(scene, group.transform, 3, new Vector2(200, 40));

        scene.Frame();
        scene.Frame();

        Assert.Equal(130f, group.rectTransform.rect.height);
        Assert.Equal(new[] { new Vector2(200, 130) }, sizes);
        Assert.Equal(new[] { 0f, -45f, -90f }, rows.Select(r => r.anchoredPosition.Y));
    }

    [Fact]
    public void Inactive_children_are_skipped_and_reactivating_one_lays_it_out_again()
    {
        var scene = new CanvasScene();
        var group = scene.Add<HorizontalLayoutGroup>("row", Vector2.Zero, new Vector2(300, 40));
        group.spacing = 10;
        group.childForceExpandWidth = false;
        var cells = Children(scene, group.transform, 3, new Vector2(50, 40));
        cells[0].sceneObject.SetActive(false);

        scene.Frame();
        var whileHidden = cells.Skip(1).Select(c => c.anchoredPosition.X).ToArray();
        cells[0].sceneObject.SetActive(true);
        scene.Frame();

        Assert.Equal(new[] { 0f, 60f }, whileHidden);
        Assert.Equal(new[] { 0f, 60f, 120f }, cells.Select(c => c.anchoredPosition.X));
        Assert.Equal(170f, LayoutUtility.GetPreferredWidth(group.rectTransform));
    }

    [Fact]
    public void Layout_elements_of_higher_priority_answer_and_negative_sizes_leave_it_to_others()
    {
        var scene = new CanvasScene();
        var obj = scene.Add<LayoutElement>("element", Vector2.Zero, new Vector2(10, 10));
        obj.minWidth = 30;
        obj.preferredWidth = 20;
        var preferredNotBelowMin = LayoutUtility.GetPreferredWidth((RectTransform)obj.transform);
        var group = obj.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(7, 0, 0, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)obj.transform);

        Assert.Equal(30f, preferredNotBelowMin);
        Assert.Equal(30f, LayoutUtility.GetMinWidth((RectTransform)obj.transform));
        Assert.Equal(-1f, obj.minHeight);
        Assert.Equal(0f, LayoutUtility.GetMinHeight((RectTransform)obj.transform));
    }
}
