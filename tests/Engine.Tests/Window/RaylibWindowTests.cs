using Engine.Assets;
using TestSupport;
using Engine.Tests.Rendering;

namespace Engine.Tests.Window;

/// <summary>
/// The one test with a real window: the raylib backend and the engine loop in this process (raylib keeps one
/// window as process-wide state, so every window check lives in this single test). Needs a display: CI runs
/// the suite under xvfb-run.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaylibWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    private readonly string folder = Directory.CreateTempSubdirectory("window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Thirty_frames_in_a_window_draw_upright_and_the_screenshot_shows_them()
    {
        var screenshot = Path.Combine(folder, "shot.png");
        using (var backend = new RaylibBackend(Width, Height, "window test"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend);
            var scene = new SceneObject("scene").AddComponent<Scene>();
            scene.image = new Texture2D(1, 1);
            Assert.True(scene.image.LoadImage(TestImages.TwoByTwoPng));
            scene.gray = new Texture2D(1, 1, TextureFormat.R8);
            scene.bundled = BundledTexture();

            Assert.Equal(30, loop.Run(30));
            Assert.True(backend.SaveScreenshot(screenshot));
            // The display shows the same picture the right way up: blue background, the red rect at the bottom left.
            var shown = DisplayPicture.PixelsOf("window test", (5, Height - 1 - 5), (20, Height - 1 - 20), (20, 5));
            Assert.Equal([(0, 0, 255), (255, 0, 0), (0, 0, 255)], shown!.Select(p => ((int)p.R, (int)p.G, (int)p.B)));
        }

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        Assert.Equal((Width, Height), (shot.width, shot.height));
        Color32 At(int x, int y) => shot.GetPixel32(x, y);

        Assert.Equal(new Color32(0, 0, 255, 255), At(5, 5)); // background
        Assert.Equal(new Color32(255, 0, 0, 255), At(20, 20)); // rect at the bottom-left
        // Filtered texels blend a little with their neighbours, so texture samples are compared loosely.
        AssertNear(new Color32(0, 0, 255, 255), At(125, 25)); // texture's bottom-left texel
        AssertNear(new Color32(255, 0, 0, 255), At(125, 75)); // texture's top-left texel
        AssertNear(new Color32(200, 200, 200, 255), At(250, 50)); // the R8 texture after its update
        AssertNear(new Color32(0, 0, 255, 255), At(275, 105)); // the bundle's texture, bottom-left texel
        AssertNear(new Color32(255, 0, 0, 255), At(275, 135)); // and its top-left texel
        var textPixels = Enumerable.Range(0, 200).Count(x => At(10 + x, 200) == new Color32(255, 255, 255, 255));
        Assert.True(textPixels > 0, "the text left no white pixels on its row");
    }

    /// <summary>The 2x2 test image as a point-filtered texture loaded from a bundle.</summary>
    private Texture2D BundledTexture()
    {
        var settings = TexturePayload.Settings.Default with { filter = FilterMode.Point };
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.Texture, "Engine.Texture2D", TexturePayload.Write(settings, TestImages.TwoByTwoPng));
        var path = Path.Combine(folder, "window.ab");
        writer.Save(path);
        var bundle = AssetBundle.LoadFromFile(path)!;
        var texture = bundle.LoadAsset<Texture2D>("1")!;
        bundle.Unload(false);
        return texture;
    }

    private static void AssertNear(Color32 expected, Color32 actual)
    {
        var off = Math.Max(Math.Max(Math.Abs(expected.r - actual.r), Math.Abs(expected.g - actual.g)), Math.Abs(expected.b - actual.b));
        Assert.True(off <= 12, $"expected about {expected}, got {actual}");
    }

    private sealed class Scene : Behaviour
    {
        public Texture2D image = null!;
        public Texture2D gray = null!;
        public Texture2D bundled = null!;
        private int frames;

        protected internal override void Update()
        {
            // Changed after the first upload, so the second value must be re-uploaded.
            gray.SetPixel32(0, 0, new Color32(frames < 10 ? (byte)40 : (byte)200, 0, 0, 255));
            if (frames is 0 or 10)
                gray.Apply();
            frames++;
        }

        protected internal override void OnGUI()
        {
            Draw2D.Clear(Color.blue);
            Draw2D.Rect(new Rect(10, 10, 40, 40), Color.red);
            Draw2D.Texture(image, new Rect(100, 0, 100, 100));
            Draw2D.Texture(gray, new Rect(230, 30, 40, 40));
            Draw2D.Texture(bundled, new Rect(270, 100, 40, 40));
            Draw2D.Text("LOADING WINDOW", 10, 190, 20, Color.white);
        }
    }
}
