namespace Engine;

/// <summary>Whole-screen captures: after the end of a frame, the picture that frame presented.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// A new readable texture holding the last presented frame, rows bottom first; a black one of the screen's size when no loop
    /// runs. Meant for end-of-frame routines, when the frame's picture is complete.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture() =>
        EngineLoop.current?.backend.CaptureScreen() ?? new HeadlessBackend(Screen.width, Screen.height).CaptureScreen();
}
