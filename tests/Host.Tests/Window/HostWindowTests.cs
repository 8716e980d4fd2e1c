using Engine;
using TestSupport;

namespace Host.Tests.Window;

/// <summary>The real host executable in a real window: it runs its frames, draws the sample content and exits cleanly.</summary>
public class HostWindowTests
{
    [WindowFact]
    public void The_host_runs_30_frames_in_a_window_and_its_screenshot_shows_the_content()
    {
        var folder = Directory.CreateTempSubdirectory("host-window").FullName;
        var screenshot = Path.Combine(folder, "frame.png");
        try
        {
            var (exitCode, output) = HostProcess.Run("--frames", "30", "--screenshot", screenshot, "--data", Path.Combine(folder, "data"));

            Assert.True(exitCode == 0, output);
            Assert.Contains("[Main] started", output);
            var image = new Texture2D(2, 2);
            Assert.True(image.LoadImage(File.ReadAllBytes(screenshot)));
            Assert.True(image.GetPixels32().Distinct().Count() > 1, "the screenshot is one colour");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
