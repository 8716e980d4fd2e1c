using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class CanvasBatchingTests
{
    private static readonly Texture2D AtlasTexture = new(64, 64);

    [Fact]
    public void Neighbours_sharing_material_and_texture_share_a_batch_in_hierarchy_order()
    {
        var scene = new CanvasScene();
        var atlas = Sprite.Create(AtlasTexture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 3; i++)
            scene.Add<Image>("image" + i, new Vector2(i * 40, 0), new Vector2(32, 32)).sprite = atlas;
        scene.Add<Text>("label", Vector2.Zero, new Vector2(200, 20)).text = "hi";
        scene.Add<Image>("last", new Vector2(0, 100), new Vector2(32, 32)).sprite = atlas;

        var batches = scene.Frame();

        Assert.Equal(new[] { 3, 1, 1 }, batches.Select(batch => batch.graphicCount));
        Assert.Equal(new Texture[] { AtlasTexture, Font.defaultFont.texture, AtlasTexture }, batches.Select(batch => batch.texture));
        // The canvas is the screen: the first image's centre sits at the screen's centre, in pixels.
        var first = batches[0].vertices[..4].ToArray();
        Assert.Equal(new Vector3(624, 344, 0), first[0].position);
        Assert.Equal(new Vector3(656, 376, 0), first[2].position);
    }

    /// <summary>
    /// Four images in one batch, changed one thing a frame: the batch keeps what did not change and shows what did, in
    /// place (a colour, a cross-fade that dirties nothing, a move, a resize) or shifted (an image that stops drawing).
    /// </summary>
    [Fact]
    public void A_batch_kept_across_frames_shows_every_change_of_its_graphics()
    {
        var scene = new CanvasScene();
        var atlas = Sprite.Create(AtlasTexture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var images = Enumerable.Range(0, 4).Select(i => scene.Add<Image>("image" + i, new Vector2(i * 40, 0), new Vector2(32, 32))).ToArray();
        foreach (var image in images)
            image.sprite = atlas;
        var steps = new (Action Change, string Expected)[]
        {
            (() => { }, "624 344 255 255 | 664 344 255 255 | 704 344 255 255 | 744 344 255 255"),
            (() => images[1].color = Color.red, "624 344 255 255 | 664 344 0 255 | 704 344 255 255 | 744 344 255 255"),
            (() => images[3].CrossFadeAlpha(0.5f, 0f, true), "624 344 255 255 | 664 344 0 255 | 704 344 255 255 | 744 344 255 128"),
            (() => images[0].enabled = false, "664 344 0 255 | 704 344 255 255 | 744 344 255 128"),
            (() => images[2].rectTransform.anchoredPosition = new Vector2(200, 0), "664 344 0 255 | 824 344 255 255 | 744 344 255 128"),
            (() => images[2].rectTransform.sizeDelta = new Vector2(10, 10), "664 344 0 255 | 835 355 255 255 | 744 344 255 128"),
        };

        var seen = steps.Select(step =>
        {
            step.Change();
            var batch = Assert.Single(scene.Frame());
            return string.Join(" | ", Enumerable.Range(0, batch.graphicCount).Select(k => batch.vertices[k * 4])
                .Select(v => $"{v.position.X} {v.position.Y} {v.color.g} {v.color.a}"));
        }).ToArray();

        Assert.Equal(steps.Select(step => step.Expected), seen);
    }

    [Fact]
    public void A_rect_mask_scissors_a_child_partly_inside_and_drops_one_wholly_outside_from_drawing_and_raycasts()
    {
        var scene = new CanvasScene();
        var viewport = scene.Add<RectMask>("viewport", Vector2.Zero, new Vector2(100, 100));
        var partly = scene.Add<Image>("partly", new Vector2(50, 0), new Vector2(100, 20), viewport.transform);
        var outside = scene.Add<Image>("outside", new Vector2(300, 0), new Vector2(20, 20), viewport.transform);
        outside.color = Color.red;

        var batches = scene.Frame();

        var batch = Assert.Single(batches);
        Assert.Equal((true, new Rect(590, 310, 100, 100), 1), (batch.hasClip, batch.clipRect, batch.graphicCount));
        Assert.True(partly.Raycast(new Vector2(680, 360), null));
        Assert.False(partly.Raycast(new Vector2(720, 360), null));
        Assert.False(outside.Raycast(new Vector2(940, 360), null));

        RectMask.enabledGlobally = false;
        try
        {
            Assert.Equal(2, scene.Frame().Sum(b => b.graphicCount));
            Assert.False(scene.Frame()[0].hasClip);
        }
        finally
        {
            RectMask.enabledGlobally = true;
        }
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_a_disabled_canvas_draws_nothing_and_takes_no_raycasts()
    {
        var scene = new CanvasScene();
        var panel = scene.Add<CanvasGroup>("panel", Vector2.Zero, new Vector2(100, 100));
        panel.alpha = 0.5f;
        var inner = scene.Add<CanvasGroup>("inner", Vector2.Zero, new Vector2(100, 100), panel.transform);
        inner.alpha = 0.5f;
        var image = scene.Add<Image>("image", Vector2.Zero, new Vector2(100, 100), inner.transform);

        var alpha = scene.Frame()[0].vertices[0].color.a;
        inner.ignoreParentGroups = true;
        var ignoring = scene.Frame()[0].vertices[0].color.a;
        var hitWhileEnabled = image.Raycast(new Vector2(640, 360), null);
        scene.canvas.enabled = false;
        var disabled = scene.Frame();

        Assert.Equal(((byte)64, (byte)128, true), (alpha, ignoring, hitWhileEnabled));
        Assert.Empty(disabled);
        Assert.False(image.Raycast(new Vector2(640, 360), null));
    }

    [Fact]
    public void Overlay_canvases_record_after_the_cameras_by_sorting_order_and_nested_override_canvases_sort_apart()
    {
        var scene = new CanvasScene();
        scene.canvas.sortingOrder = 5;
        var back = new SceneObject("back", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        back.sortingOrder = -1;
        scene.Add<Image>("back image", Vector2.Zero, new Vector2(10, 10), back.transform);
        scene.Add<Image>("front image", Vector2.Zero, new Vector2(10, 10));
        var nested = scene.Add<Canvas>("nested", Vector2.Zero, new Vector2(10, 10));
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        scene.Add<Image>("nested image", Vector2.Zero, new Vector2(10, 10), nested.transform);
        scene.Add<Image>("after nested", Vector2.Zero, new Vector2(10, 10));

        EngineLoop.beforeRendering += DrawAsACamera;
        try
        {
            scene.run.Frame();
        }
        finally
        {
            EngineLoop.beforeRendering -= DrawAsACamera;
        }

        var frame = scene.run.Backend.LastFrame;
        Assert.IsType<RectCommand>(frame[0]);
        var batches = frame.OfType<UIBatchCommand>().Select(command => command.batch).ToList();
        Assert.Equal(new[] { back, scene.canvas, nested }, batches.Select(batch => batch.canvas));
        Assert.Equal(new[] { 1, 2, 1 }, batches.Select(batch => batch.graphicCount));
    }

    [Fact]
    public void A_camera_canvas_fills_its_cameras_view_and_draws_in_that_cameras_transparent_step()
    {
        var scene = new CanvasScene();
        var camera = new SceneObject("ui camera").AddComponent<Camera>();
        scene.canvas.renderMode = RenderMode.ScreenSpaceCamera;
        scene.canvas.worldCamera = camera;
        scene.canvas.planeDistance = 10f;
        var image = scene.Add<Image>("centre", Vector2.Zero, new Vector2(100, 100));

        scene.run.Frame();

        var frame = scene.run.Backend.LastFrame.ToList();
        var recorded = Assert.Single(frame.OfType<UIBatchCommand>());
        var batch = recorded.batch;
        var step = frame.FindIndex(command => command is SampleBeginCommand { name: RenderPipeline.TransparentsSample });
        var stepEnd = frame.FindIndex(step, command => command is SampleEndCommand);
        Assert.InRange(frame.IndexOf(recorded), step + 1, stepEnd - 1);
        Assert.Equal(new Vector3(0, 0, 10), scene.canvas.transform.position);
        // The plane fills the view, so the canvas's pixels are the screen's: the image is 100 pixels wide at the centre.
        Assert.Equal(590f, batch.vertices[0].position.X, 2);
        Assert.Equal(690f, batch.vertices[2].position.X, 2);
        Assert.True(image.Raycast(new Vector2(640, 360), camera));
    }

    private static void DrawAsACamera() => Draw2D.Rect(new Rect(0, 0, 10, 10), Color.blue);
}
