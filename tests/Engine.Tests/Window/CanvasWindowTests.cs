using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Window;

/// <summary>An overlay canvas drawn in a real window: an image, Latin and Chinese text and a list clipped by its viewport; and an immediate-mode Chinese line.</summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly Color32 Green = new(0, 255, 0, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("canvas-window-").FullName;

    public void Dispose()
    {
        Engine.Resources.folder = null;
        Font.defaultFont = null!;
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void An_overlay_canvas_draws_its_image_texts_and_clipped_list_in_pixels()
    {
        var screenshot = Path.Combine(folder, "canvas.png");
        using (var backend = new RaylibBackend(Width, Height, "canvas test"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend);
            Engine.Resources.folder = Path.Combine(RepositoryFolder.Root, "content", "Resources");
            Font.defaultFont = null!;
            BuildCanvas();

            Assert.Equal(5, loop.Run(5));
            Assert.True(backend.SaveScreenshot(screenshot));
        }

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        Assert.Equal((Width, Height), (shot.width, shot.height));
        Color32 At(int x, int y) => shot.GetPixel32(x, y);
        int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match) =>
            Enumerable.Range(x0, x1 - x0).Sum(x => Enumerable.Range(y0, y1 - y0).Count(y => match(At(x, y))));
        static bool White(Color32 c) => c.r > 200 && c.g > 200 && c.b > 200;

        Assert.Equal(new Color32(255, 0, 0, 255), At(60, 180));
        Assert.Equal(new Color32(0, 0, 0, 255), At(20, 180));
        // Glyphs are strokes, not boxes: their coverage leaves most of each text's rect dark.
        Assert.InRange(Count(140, 160, 260, 200, White), 20, 120 * 40 / 4);
        Assert.InRange(Count(30, 30, 90, 90, White), 40, 60 * 60 / 4);
        Assert.InRange(Count(250, 100, 300, 150, White), 30, 50 * 50 / 3);
        Assert.Equal(Green, At(200, 60));
        Assert.Equal(Green, At(265, 60));
        Assert.Equal(0, Count(140, 0, Width, 30, c => c == Green) + Count(140, 91, Width, 160, c => c == Green));
        Assert.Equal(0, Count(272, 30, Width, 91, c => c == Green) + Count(140, 30, 168, 91, c => c == Green));
    }

    private static void BuildCanvas()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var image = Add<Image>(canvas, "red", new Vector2(-100, 60), new Vector2(60, 40));
        image.color = Color.red;
        var latin = Add<Text>(canvas, "latin", new Vector2(40, 60), new Vector2(120, 40));
        (latin.text, latin.fontSize, latin.color) = ("HI", 32, Color.white);
        var chinese = Add<Text>(canvas, "chinese", new Vector2(-100, -60), new Vector2(60, 60));
        (chinese.text, chinese.fontSize, chinese.color, chinese.alignment) = ("中", 48, Color.white, TextAnchor.MiddleCenter);
        new SceneObject("immediate text").AddComponent<ImmediateText>();
        var viewport = Add<RectMask>(canvas, "viewport", new Vector2(60, -60), new Vector2(100, 60));
        Add<Image>(viewport.transform, "wide item", new Vector2(20, 0), new Vector2(160, 20)).color = Color.green;
        Add<Image>(viewport.transform, "item below", new Vector2(0, 60), new Vector2(40, 20)).color = Color.green;
    }

    /// <summary>Immediate-mode text draws in the default font too, Chinese included.</summary>
    private sealed class ImmediateText : Behaviour
    {
        protected internal override void OnGUI() => Draw2D.Text("中", 250, 105, 40, Color.white);
    }

    private static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        (rect.anchoredPosition, rect.sizeDelta) = (position, size);
        return rect.sceneObject.AddComponent<T>();
    }
}
