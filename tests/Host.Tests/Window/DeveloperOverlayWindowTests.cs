using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Window;

/// <summary>The developer overlay in a real window, flipped by a Tab key pressed on the display's keyboard.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeveloperOverlayWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const string Title = "developer overlay";

    public void Dispose()
    {
        Resources.folder = null;
        Font.defaultFont = null!;
        Application.Reset();
    }

    [WindowFact]
    public void Tab_shows_the_read_out_in_its_corner_and_hides_it_again()
    {
        var clock = new ManualClock();
        using var backend = new RaylibBackend(Width, Height, Title);
        Application.Reset();
        Application.isDebugBuild = true;
        var loop = new EngineLoop(backend, clock);
        Resources.folder = Path.Combine(RepositoryFolder.Root, "content", "Resources");
        Font.defaultFont = null!;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        Overlay();
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                clock.Advance(0.1);
                loop.RunFrame();
            }
        }
        void Tab()
        {
            Assert.True(DisplayPointer.Key(Title, "Tab", down: true));
            Frames(3);
            Assert.True(DisplayPointer.Key(Title, "Tab", down: false));
            Frames(3);
        }

        Frames(25);
        var hidden = BrightPixelsInCorner();
        Tab();
        var shown = BrightPixelsInCorner();
        Tab();
        var hiddenAgain = BrightPixelsInCorner();

        Assert.Equal(0, hidden);
        Assert.True(shown > 20, $"{shown} read-out pixels in the corner");
        Assert.Equal(0, hiddenAgain);
    }

    /// <summary>A hidden overlay canvas whose white read-out sits in the top left corner.</summary>
    private static void Overlay()
    {
        var root = new SceneObject("overlay", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var label = new SceneObject("fps", typeof(RectTransform));
        label.transform.SetParent(root.transform, false);
        var rect = (RectTransform)label.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(120f, 80f);
        var text = label.AddComponent<Text>();
        text.fontSize = 24;
        text.color = Color.white;
        root.AddComponent<GTestUIMgr>().text_fps = text;
    }

    private static int BrightPixelsInCorner()
    {
        var screen = ScreenCapture.CaptureScreenshotAsTexture();
        var bright = 0;
        // Rows count from the bottom: the top left corner is the last rows' first columns.
        for (var y = Height - 80; y < Height; y++)
        {
            for (var x = 0; x < 120; x++)
            {
                var pixel = screen.GetPixel32(x, y);
                if (pixel.r > 128 && pixel.g > 128 && pixel.b > 128)
                    bright++;
            }
        }
        return bright;
    }
}
