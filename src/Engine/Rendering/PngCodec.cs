using Raylib_cs;

namespace Engine;

/// <summary>
/// Image decoding through raylib's CPU-side loader, which needs no window. Decoded rows are turned
/// bottom to top to match <see cref="Texture2D"/>'s layout.
/// </summary>
internal static class PngCodec
{
    public static unsafe bool TryDecode(byte[] encoded, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (encoded is null || encoded.Length == 0)
            return false;
        if (PngLimits.Refusal(encoded) is { } refusal)
        {
            Debug.LogWarning("image not decoded: " + refusal);
            return false;
        }
        RaylibLog.Quiet();
        var image = Raylib.LoadImageFromMemory(".png", encoded);
        if (!Raylib.IsImageValid(image))
            return false;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            width = image.Width;
            height = image.Height;
            rgba = new ReadOnlySpan<byte>(image.Data, checked((int)((long)width * height * 4))).ToArray();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
