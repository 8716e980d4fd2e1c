namespace Engine;

/// <summary>Captures of the whole screen.</summary>
// Stand-in until the raylib renderer's capture: the texture is black, of the screen's size; no frame is read back.
public static class ScreenCapture
{
    /// <summary>A new texture of the screen's size holding the screen's pixels.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var texture = new Texture2D(Screen.width, Screen.height);
        texture.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 0, 255), Screen.width * Screen.height).ToArray());
        texture.Apply();
        return texture;
    }
}
