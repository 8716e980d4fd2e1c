using Engine.Audio;
using Raylib_cs;

namespace Engine;

/// <summary>
/// A real window through raylib: polls mouse, wheel and keys at the start of a frame and draws the
/// frame's recorded commands at its end. raylib is process-wide state, so only one may be open at a time.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly KeyCode[] PolledKeys = Enum.GetValues<KeyCode>().Where(key => key != KeyCode.None).ToArray();
    private static readonly IReadOnlySet<KeyCode> NoKeys = new HashSet<KeyCode>();
    private static int openWindows;

    private readonly GpuTextures textures = new();
    private readonly RaylibFrameExecutor executor;
    private IAudioDevice? speakers;
    private bool presented;
    private const int WindowAttempts = 4;

    private bool disposed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no window can be had (no display).</summary>
    public RaylibBackend(int width, int height, string title)
    {
        // raylib crashes rather than failing when it finds no display server, so ask first.
        if (!DisplayAvailable())
            throw new InvalidOperationException("could not open a window: no display (DISPLAY is not set)");
        if (Interlocked.Exchange(ref openWindows, 1) != 0)
            throw new InvalidOperationException("a raylib window is already open in this process");
        RaylibLog.Quiet();
        // The loop paces frames to Application.targetFrameRate; vertical sync keeps an unpaced window from spinning.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // A display busy opening another process's window can refuse one now and then; raylib leaves nothing behind then.
        for (var attempt = 0; attempt < WindowAttempts && !Raylib.IsWindowReady(); attempt++)
        {
            if (attempt > 0)
                Thread.Sleep(200 * attempt);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
        {
            Volatile.Write(ref openWindows, 0);
            throw new InvalidOperationException("could not open a window; is a display available?");
        }
        // The game decides what Escape does; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        executor = new RaylibFrameExecutor(textures);
        GlMultisample.Load();
        SystemInfo.SetGraphicsDevice(GlInfo.Read() is { } device ? device with { maxSamples = GlMultisample.maxSamples } : null);
    }

    public bool IsHeadless => false;

    /// <summary>raylib's audio device, opened on first use; silence when it does not open.</summary>
    public IAudioDevice audio => speakers ??= RaylibAudioDevice.TryOpen() ?? (IAudioDevice)new SilentAudioDevice();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public Resolution MonitorResolution
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorRefreshRate(monitor));
        }
    }

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public RawInputFrame BeginFrame() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMouseWheelMove(),
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.LeftAlt),
        KeysDown(),
        RightButtonDown: Raylib.IsMouseButtonDown(MouseButton.Right));

    public void EndFrame(DrawList frame)
    {
        textures.Sweep();
        executor.Execute(frame, Width, Height);
        executor.Present();
        presented = true;
        Texture.totalTextureMemory = textures.bytes + executor.gpuBytes;
    }

    /// <summary>Writes the last frame's present target as PNG; nothing is drawn again.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        if (!presented)
            return false;
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var image = Raylib.LoadImageFromTexture(executor.presentTarget.Texture);
        try
        {
            // Render targets are read back bottom row first; PNG rows run from the top.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                MakeOpaque((byte*)image.Data, image.Width * image.Height);
            return Raylib.ExportImage(image, fullPath);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The last frame's present target read back as a new readable texture (rows bottom first, as textures keep them).</summary>
    public unsafe Texture2D CaptureScreen()
    {
        var target = executor.presentTarget.Texture;
        if (!presented || target.Id == 0)
            return new Texture2D(Math.Max(1, Width), Math.Max(1, Height));
        var pixels = (byte*)Rlgl.ReadTexturePixels(target.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            MakeOpaque(pixels, target.Width * target.Height);
            var capture = new Texture2D(target.Width, target.Height);
            capture.LoadRawTextureData(new ReadOnlySpan<byte>(pixels, target.Width * target.Height * 4));
            capture.Apply();
            return capture;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    /// <summary>The screen has no alpha: a read-back of the present target is opaque whatever alpha its copies left in it.</summary>
    private static unsafe void MakeOpaque(byte* rgba, int pixels)
    {
        for (var i = 0; i < pixels; i++)
            rgba[i * 4 + 3] = 255;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        speakers?.Dispose();
        executor.Dispose();
        textures.Dispose();
        Texture.totalTextureMemory = 0;
        SystemInfo.SetGraphicsDevice(null);
        Raylib.CloseWindow();
        Volatile.Write(ref openWindows, 0);
    }

    /// <summary>Whether a window can be opened: on Linux raylib's window layer speaks X11, so DISPLAY must be set.</summary>
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static IReadOnlySet<KeyCode> KeysDown()
    {
        HashSet<KeyCode>? down = null;
        foreach (var key in PolledKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key))
                (down ??= new HashSet<KeyCode>()).Add(key);
        }
        return down ?? NoKeys;
    }
}
