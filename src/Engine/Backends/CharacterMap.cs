using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Which characters a TrueType font maps to glyphs, from its "cmap" table: the Unicode subtable of format 12 (full range)
/// or 4 (basic plane). Ranges are kept as read; a font without a readable Unicode map claims every character.
/// </summary>
internal sealed class CharacterMap
{
    private readonly (uint Start, uint End)[]? ranges;

    private CharacterMap((uint Start, uint End)[]? ranges) => this.ranges = ranges;

    public bool Has(int codepoint)
    {
        if (ranges is null)
            return true;
        var c = (uint)codepoint;
        int low = 0, high = ranges.Length - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            if (c < ranges[mid].Start)
                high = mid - 1;
            else if (c > ranges[mid].End)
                low = mid + 1;
            else
                return true;
        }
        return false;
    }

    public static CharacterMap Read(ReadOnlySpan<byte> font)
    {
        var cmap = TrueTypeRasterizer.FindTable(font, "cmap"u8, 4);
        if (cmap < 0)
            return new CharacterMap(null);
        var table = font[cmap..];
        var count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count && 4 + i * 8 + 8 <= table.Length; i++)
        {
            var platform = BinaryPrimitives.ReadUInt16BigEndian(table[(4 + i * 8)..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(table[(8 + i * 8)..]);
            if ((platform != 0 && platform != 3) || offset < 0 || offset + 4 > table.Length)
                continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(table[offset..]);
            if ((format == 12 || (format == 4 && bestFormat != 12)) && format != bestFormat)
                (best, bestFormat) = (offset, format);
        }
        if (best < 0)
            return new CharacterMap(null);
        try
        {
            return new CharacterMap(bestFormat == 12 ? Format12(table[best..]) : Format4(table[best..]));
        }
        catch (ArgumentOutOfRangeException)
        {
            return new CharacterMap(null);
        }
    }

    private static (uint, uint)[] Format12(ReadOnlySpan<byte> sub)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        var ranges = new List<(uint, uint)>();
        for (var i = 0; i < groups; i++)
        {
            var at = 16 + i * 12;
            ranges.Add((BinaryPrimitives.ReadUInt32BigEndian(sub[at..]), BinaryPrimitives.ReadUInt32BigEndian(sub[(at + 4)..])));
        }
        return ranges.ToArray();
    }

    /// <summary>Segments of format 4; a character counts when its glyph index is not 0 (the missing glyph).</summary>
    private static (uint, uint)[] Format4(ReadOnlySpan<byte> sub)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        var ranges = new List<(uint, uint)>();
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadUInt16BigEndian(sub[(deltas + s * 2)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + s * 2)..]);
            for (uint c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = rangeOffset == 0
                    ? (ushort)(c + delta)
                    : GlyphThroughRange(sub, rangeOffsets + s * 2 + rangeOffset + (int)(c - start) * 2, delta);
                if (glyph != 0)
                    Extend(ranges, c);
            }
        }
        return ranges.ToArray();
    }

    private static ushort GlyphThroughRange(ReadOnlySpan<byte> sub, int at, ushort delta)
    {
        var glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
        return glyph == 0 ? (ushort)0 : (ushort)(glyph + delta);
    }

    private static void Extend(List<(uint Start, uint End)> ranges, uint c)
    {
        if (ranges.Count > 0 && ranges[^1].End + 1 == c)
            ranges[^1] = (ranges[^1].Start, c);
        else
            ranges.Add((c, c));
    }
}
