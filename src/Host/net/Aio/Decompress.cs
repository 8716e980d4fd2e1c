namespace Aio;

/// <summary>
/// Streaming MPPC decompressor for the output of <see cref="Compress"/>. Incomplete codes wait for more data;
/// a code is taken only when at least 8 more bits follow it, so the end code that closes the received data
/// stays pending until the next call (every data byte before it has been delivered by then).
/// Input that no compressor can produce (a copy outside the history, a length code that is too long, a literal
/// past the end of the history) raises <see cref="InvalidDataException"/>.
/// </summary>
public sealed class Decompress
{
    private const int HistoryLength = (int)Mppc.MppcHistLen;
    private const int SpareBits = 8;
    private const int LongestLengthPrefix = 12;

    private readonly byte[] _history = new byte[HistoryLength];
    private readonly Octets _legacyIn = new();
    private int _histptr;
    private int _l;

    /// <summary>Received bytes not yet fully decoded.</summary>
    internal int PendingBytes => _legacyIn.Count;

    /// <summary>Decodes what the data completes; the decoded bytes replace the contents of data.</summary>
    public Octets Update(Octets data)
    {
        _legacyIn.Append(data);
        data.Clear();
        var reader = new BitCursor(_legacyIn.ByteArray, _legacyIn.Count, _l);
        var deliveredFrom = _histptr;
        while (DecodeCode(ref reader, data, ref deliveredFrom))
        {
        }
        data.Append(_history, deliveredFrom, _histptr - deliveredFrom);
        var consumedBytes = (int)(reader.Position >> 3);
        _l = (int)(reader.Position & 7);
        _legacyIn.Erase(0, consumedBytes);
        return data;
    }

    /// <summary>Decodes one code; false (with the cursor left at the code) when it is not complete yet.</summary>
    private bool DecodeCode(ref BitCursor reader, Octets output, ref int deliveredFrom)
    {
        var start = reader.Position;
        var head = reader.Peek(start, 4);
        if ((head & 0x8) == 0)
            return TakeLiteral(ref reader, reader.Peek(start, 8), 8);
        if ((head & 0xC) == 0x8)
            return TakeLiteral(ref reader, 0x80 | (reader.Peek(start, 9) & 0x7F), 9);
        var (offset, offsetBits) = head switch
        {
            0xF => ((int)(reader.Peek(start, 10) & 0x3F), 10),
            0xE => ((int)(reader.Peek(start, 12) & 0xFF) + 64, 12),
            _ => ((int)(reader.Peek(start, 16) & 0x1FFF) + 320, 16),
        };
        if (offset == (int)Mppc.CtrlOffEob)
            return TakeEndOfBlock(ref reader, output, ref deliveredFrom);
        var (length, lengthBits) = ReadLength(ref reader, start + offsetBits);
        var end = start + offsetBits + lengthBits;
        if (!reader.HasSpareAfter(end, SpareBits))
            return false;
        if (offset > _histptr || _histptr + length > HistoryLength)
            throw new InvalidDataException($"MPPC copy out of range: offset {offset}, length {length} at history position {_histptr}.");
        for (var k = 0; k < length; k++, _histptr++)
            _history[_histptr] = _history[_histptr - offset];
        reader.Position = end;
        return true;
    }

    private bool TakeLiteral(ref BitCursor reader, uint value, int bits)
    {
        var end = reader.Position + bits;
        if (!reader.HasSpareAfter(end, SpareBits))
            return false;
        if (_histptr >= HistoryLength)
            throw new InvalidDataException("MPPC literal past the end of the history.");
        _history[_histptr++] = (byte)value;
        reader.Position = end;
        return true;
    }

    private bool TakeEndOfBlock(ref BitCursor reader, Octets output, ref int deliveredFrom)
    {
        var end = reader.Position + 10;
        if (!reader.HasSpareAfter(end, SpareBits))
            return false;
        reader.Position = (end + 7) & ~7L;
        output.Append(_history, deliveredFrom, _histptr - deliveredFrom);
        if (_histptr == HistoryLength)
            _histptr = 0;
        deliveredFrom = _histptr;
        return true;
    }

    /// <summary>Reads a length code at the position; an incomplete one yields bits that run past the data.</summary>
    private static (int Length, int Bits) ReadLength(ref BitCursor reader, long position)
    {
        var prefix = reader.Peek(position, LongestLengthPrefix);
        var ones = System.Numerics.BitOperations.LeadingZeroCount(~(prefix << (32 - LongestLengthPrefix)));
        if (ones >= LongestLengthPrefix)
            throw new InvalidDataException("MPPC length code with too many leading one-bits.");
        if (ones == 0)
            return (3, 1);
        var k = ones + 1;
        var low = reader.Peek(position + k, k);
        return ((1 << k) | (int)low, 2 * k);
    }

    /// <summary>Reads bits most significant first from the pending input; bits past its end read as zero.</summary>
    private ref struct BitCursor
    {
        private readonly byte[] _bytes;
        private readonly int _count;

        public BitCursor(byte[] bytes, int count, int bitOffset)
        {
            _bytes = bytes;
            _count = count;
            Position = bitOffset;
        }

        public long Position { get; set; }

        public readonly bool HasSpareAfter(long end, int spareBits) => end + spareBits <= 8L * _count;

        public readonly uint Peek(long position, int bits)
        {
            var index = (int)(position >> 3);
            uint window = 0;
            for (var i = 0; i < 4; i++)
                window = (window << 8) | (index + i < _count ? _bytes[index + i] : 0u);
            return (window << (int)(position & 7)) >> (32 - bits);
        }
    }
}
