using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The largest image the engine decodes, judged on the size a PNG declares in its header before a byte of it is
/// decoded: a few kilobytes of compressed rows can stand for gigabytes of pixels.
/// </summary>
internal static class PngLimits
{
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    private const int HeaderEnd = 24;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Why the image must not be decoded, or none when it may be.</summary>
    public static string? Refusal(ReadOnlySpan<byte> encoded)
    {
        if (encoded.Length < HeaderEnd || !encoded[..8].SequenceEqual(Signature) || !encoded.Slice(12, 4).SequenceEqual("IHDR"u8))
            return "the data is not a PNG image";
        long width = BinaryPrimitives.ReadUInt32BigEndian(encoded.Slice(16, 4));
        long height = BinaryPrimitives.ReadUInt32BigEndian(encoded.Slice(20, 4));
        if (width == 0 || height == 0)
            return $"the PNG image declares {width}x{height} pixels";
        if (width > MaxSide || height > MaxSide)
            return $"the PNG image of {width}x{height} pixels is wider or higher than {MaxSide} pixels";
        if (width * height > MaxPixels)
            return $"the PNG image of {width}x{height} pixels has more than {MaxPixels} pixels";
        return null;
    }
}
