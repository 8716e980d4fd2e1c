using Engine;
using Engine.Audio;
using Host.Tests.world;
using Tools;

namespace Host.Tests.Window;

/// <summary>The shipped sample world in a real window: its four red markers where the camera puts them, its boxes drawn instanced.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleWorldWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 480;

    private readonly string folder = Directory.CreateTempSubdirectory("sample-world-window-").FullName;

    public void Dispose()
    {
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_markers_show_red_where_the_camera_projects_them_and_both_box_kinds_draw_instanced()
    {
        var screenshot = Path.Combine(folder, "world.png");
        List<DrawMeshInstancedCommand> instanced;
        List<ScreenPixel> markers;
        using (var window = new RecordingWindow(new RaylibBackend(Width, Height, "sample world")))
        {
            Application.Reset();
            var loop = new EngineLoop(window, new ManualClock());
            using var view = new SampleWorldView();
            view.Start(loop.RunFrame);
            loop.Run(10);
            Assert.True(window.SaveScreenshot(screenshot));
            instanced = window.LastCommands.OfType<DrawMeshInstancedCommand>().ToList();
            markers = SampleWorld.Markers.Select(marker => Screen(view.Camera, marker)).ToList();
        }

        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        foreach (var marker in markers)
        {
            var pixel = shot.GetPixel32(marker.X, marker.Y);
            Assert.True(pixel.r > 0.6 * 255 && pixel.g < 0.3 * 255 && pixel.b < 0.3 * 255, $"the marker at ({marker.X}, {marker.Y}) is {pixel}");
        }

        Assert.Contains(instanced, draw => draw.material.name == "box");
        Assert.Contains(instanced, draw => draw.material.name == "lightmapped");
    }

    /// <summary>The screen pixel of a marker's middle; both the camera and the screenshot count from the bottom left.</summary>
    private static ScreenPixel Screen(Camera camera, System.Numerics.Vector3 marker)
    {
        var point = camera.WorldToScreenPoint(marker + new System.Numerics.Vector3(0, 12, 0));
        return new ScreenPixel((int)point.X, (int)point.Y);
    }

    private readonly record struct ScreenPixel(int X, int Y);

    /// <summary>The window, keeping the frame it was last handed.</summary>
    private sealed class RecordingWindow(IBackend window) : IBackend
    {
        /// <summary>The commands of the last frame, copied: the loop reuses its frame record.</summary>
        public IReadOnlyList<DrawCommand> LastCommands { get; private set; } = [];

        public bool IsHeadless => window.IsHeadless;

        public int Width => window.Width;

        public int Height => window.Height;

        public bool IsFocused => window.IsFocused;

        public bool IsMinimized => window.IsMinimized;

        public bool ShouldClose => window.ShouldClose;

        public Resolution MonitorResolution => window.MonitorResolution;

        public IAudioDevice audio => window.audio;

        public RawInputFrame BeginFrame() => window.BeginFrame();

        public void EndFrame(DrawList frame)
        {
            LastCommands = frame.Commands.ToList();
            window.EndFrame(frame);
        }

        public bool SaveScreenshot(string path) => window.SaveScreenshot(path);

        public Texture2D CaptureScreen() => window.CaptureScreen();

        public void Resize(int width, int height) => window.Resize(width, height);

        public void Dispose() => window.Dispose();
    }
}
