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
    private DrawCommand[] lastFrame = Array.Empty<DrawCommand>();
    private bool presented;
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
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Volatile.Write(ref openWindows, 0);
            throw new InvalidOperationException("could not open a window; is a display available?");
        }
        // The game decides what Escape does; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public bool IsHeadless => false;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public RawInputFrame BeginFrame() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMouseWheelMove(),
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.LeftAlt),
        KeysDown());

    public void EndFrame(DrawList frame)
    {
        textures.Sweep();
        lastFrame = frame.Commands.ToArray();
        Raylib.BeginDrawing();
        RaylibDrawing.Execute(lastFrame, Height, textures);
        Raylib.EndDrawing();
        presented = true;
    }

    /// <summary>
    /// Draws the last presented frame again into an off-screen target and writes it as PNG: the window's
    /// back buffer is undefined after the swap, and reading it back every frame would cost each frame.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!presented)
            return false;
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            RaylibDrawing.Execute(lastFrame, Height, textures);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets are read back bottom row first.
                Raylib.ImageFlipVertical(ref image);
                return Raylib.ExportImage(image, fullPath);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        textures.Dispose();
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
