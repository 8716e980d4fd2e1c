namespace Engine;

/// <summary>
/// The engine's PNG reader and writer, over the backend's CPU-side image codec. Pixels are RGBA with rows bottom to
/// top, as <see cref="Texture2D"/> keeps them; the file keeps them top to bottom.
/// </summary>
public static class PngCodec
{
    private const string FileType = ".png";

    public static bool TryDecode(byte[] encoded, out int width, out int height, out byte[] rgba)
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
        if (!CpuCodecs.TryDecodeImage(encoded, FileType, out width, out height, out var topDown))
            return false;
        rgba = FlipRows(topDown, width, height);
        return true;
    }

    /// <summary>A PNG file of the pixels; null when they cannot be written.</summary>
    public static byte[]? Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"expected {width}x{height} RGBA pixels, got {rgba.Length} bytes", nameof(rgba));
        return CpuCodecs.EncodeImage(width, height, FlipRows(rgba, width, height), FileType);
    }

    private static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[rgba.Length];
        for (var row = 0; row < height; row++)
            Array.Copy(rgba, row * stride, flipped, (height - 1 - row) * stride, stride);
        return flipped;
    }
}
