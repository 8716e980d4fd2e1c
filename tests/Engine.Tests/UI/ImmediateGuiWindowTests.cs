using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Immediate-mode boxes drawn in a real window land where their top-left rects say.</summary>
[Collection(EngineCollection.Name)]
public sealed class ImmediateGuiWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    private readonly string folder = Directory.CreateTempSubdirectory("immediate-gui-").FullName;

    private sealed class Boxes : Behaviour
    {
        protected internal override void OnGUI()
        {
            ImmediateGui.Box(new Rect(10, 20, 60, 40), string.Empty);
            ImmediateLayout.Space(100);
            ImmediateLayout.BeginHorizontal();
            ImmediateLayout.Space(200);
            ImmediateLayout.Box(string.Empty, ImmediateLayout.Width(50), ImmediateLayout.Height(30));
            ImmediateLayout.EndHorizontal();
        }
    }

    public void Dispose()
    {
        ImmediateGui.skin = new ImmediateSkin();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void Boxes_are_drawn_from_the_top_left_in_screen_pixels()
    {
        var screenshot = Path.Combine(folder, "gui.png");
        ImmediateGui.skin = new ImmediateSkin { box = new ImmediateStyle { background = Color.red } };
        using (var backend = new RaylibBackend(Width, Height, "immediate gui test"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend);
            _ = new SceneObject("boxes", typeof(Boxes));

            Assert.Equal(3, loop.Run(3));
            Assert.True(backend.SaveScreenshot(screenshot));
        }

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        // Pixel rows run from the bottom up; the boxes are placed from the top down.
        Color32 At(int x, int yFromTop) => shot.GetPixel32(x, Height - 1 - yFromTop);
        var red = new Color32(255, 0, 0, 255);
        Assert.Equal((red, red), (At(12, 22), At(68, 58)));
        Assert.NotEqual(red, At(12, 62));
        Assert.Equal((red, red), (At(202, 102), At(248, 128)));
        Assert.NotEqual(red, At(202, 132));
    }
}
