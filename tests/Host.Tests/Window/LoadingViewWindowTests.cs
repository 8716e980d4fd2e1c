using Engine;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Window;

/// <summary>The launcher's loading view drawn in a real window at 40 %.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoadingViewWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly string folder = Directory.CreateTempSubdirectory("loading-window-").FullName;

    public void Dispose()
    {
        Resources.folder = null;
        Font.defaultFont = null!;
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_loading_view_at_40_percent_draws_its_bar_and_texts()
    {
        var screenshot = Path.Combine(folder, "loading.png");
        var clock = new ManualClock();
        using (var backend = new RaylibBackend(Width, Height, "loading view"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend, clock);
            Resources.folder = Path.Combine(RepositoryFolder.Root, "content", "Resources");
            Font.defaultFont = null!;
            PlayerPrefs.Open(folder);
            _ = new LaunchModuleManager();
            LauncherUIBuilder.Build();
            var loading = LaunchModuleManager.Instance!.Add<GameLoginLoadingModule>();
            loading.ShowLoginViewLoading();
            loading.SetLoadingProgress(0.4f, LoadingType.FetchVersion, "Checking for updates...");

            for (var i = 0; i < 12; i++)
            {
                clock.Advance(0.125);
                loop.RunFrame();
            }

            Assert.Equal("40%", loading._uILoginViewLoading!._txtProgress!.text);
            Assert.True(backend.SaveScreenshot(screenshot));
        }

        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(screenshot)));
        var pixels = image.GetPixels32();
        Assert.True(pixels.Distinct().Count() > 1, "the screenshot is one colour");
        // The bar's fill (green) covers 40 % of the 800-unit bar, drawn in the canvas's scale.
        Assert.Contains(pixels, pixel => pixel.g > 150 && pixel.r < 100 && pixel.b < 120);
    }
}
