using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine.Tests.Rendering;

internal static class TestImages
{
    private const long RawLimit = 40 * 1024 * 1024;

    /// <summary>A hand-made 2x2 RGBA PNG: top row red then green, bottom row blue then half-transparent white.</summary>
    public static readonly byte[] TwoByTwoPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    /// <summary>
    /// A 1-bit grayscale PNG of all-zero rows, which compress to almost nothing whatever the size declared. Rows are
    /// written while they fit in 40 MiB; a size beyond that declares more rows than its data holds.
    /// </summary>
    public static byte[] ZeroGrayPng(uint width, uint height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        header[8] = 1;
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        WriteChunk(png, "IHDR", header);
        var rowLength = (width + 7) / 8 + 1;
        WriteChunk(png, "IDAT", ZeroRows((int)Math.Min(rowLength, RawLimit), (int)Math.Min(height, RawLimit / rowLength)));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] ZeroRows(int rowLength, int rows)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal))
        {
            var row = new byte[rowLength];
            for (var i = 0; i < rows; i++)
                zlib.Write(row);
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(typed));
        png.Write(crc);
    }
}
