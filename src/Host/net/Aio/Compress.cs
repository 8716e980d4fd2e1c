namespace Aio;

/// <summary>
/// Streaming MPPC compressor (the bit format of RFC 2118) with an 8192-byte history. Data is held until the
/// history fills or <see cref="Final"/> flushes it; every flush ends a byte-aligned block with the end code.
/// </summary>
public sealed class Compress
{
    private const int HistoryLength = (int)Mppc.MppcHistLen;

    private readonly byte[] _history = new byte[HistoryLength];
    private readonly uint[] _hash = new uint[256];
    private readonly MppcBitWriter _writer = new();
    private uint _histptr;
    private uint _legacyIn;

    /// <summary>Compresses whatever fills the history; the rest waits. The result replaces the contents of data.</summary>
    public Octets Update(Octets data)
    {
        _writer.Clear();
        Absorb(data);
        return Emit(data);
    }

    /// <summary>Compresses everything given so far, ending with a complete block. The result replaces the contents of data.</summary>
    public Octets Final(Octets data)
    {
        if (data.Count == 0 && _legacyIn == 0)
            return data;
        _writer.Clear();
        Absorb(data);
        CompressBlock((int)_legacyIn);
        return Emit(data);
    }

    private void Absorb(Octets data)
    {
        var input = data.ByteArray;
        var count = data.Count;
        var waitingEnd = (int)(_histptr + _legacyIn);
        var space = HistoryLength - waitingEnd;
        if (count < space)
        {
            System.Buffer.BlockCopy(input, 0, _history, waitingEnd, count);
            _legacyIn += (uint)count;
            return;
        }
        System.Buffer.BlockCopy(input, 0, _history, waitingEnd, space);
        CompressBlock((int)_legacyIn + space);
        _histptr = 0;
        var offset = space;
        while (count - offset >= HistoryLength)
        {
            System.Buffer.BlockCopy(input, offset, _history, 0, HistoryLength);
            CompressBlock(HistoryLength);
            _histptr = 0;
            offset += HistoryLength;
        }
        System.Buffer.BlockCopy(input, offset, _history, 0, count - offset);
        _legacyIn = (uint)(count - offset);
    }

    private Octets Emit(Octets data) => data.Replace(_writer.Output, 0, _writer.Length);

    private void CompressBlock(int size)
    {
        var i = (int)_histptr;
        var end = i + size;
        while (i + 3 <= end)
        {
            var value = _history[i];
            var candidate = (int)_hash[value];
            _hash[value] = (uint)i;
            if (!StartsMatch(candidate, i))
            {
                WriteLiteral(value);
                i++;
                continue;
            }
            var length = 3;
            while (i + length < end && _history[candidate + length] == _history[i + length])
                length++;
            WriteOffset(i - candidate);
            WriteLength(length);
            i += length;
        }
        while (i < end)
            WriteLiteral(_history[i++]);
        WriteOffset((int)Mppc.CtrlOffEob);
        _writer.AlignToByte();
        _histptr = (uint)end;
        _legacyIn = 0;
    }

    private bool StartsMatch(int candidate, int i) =>
        candidate < i
        && _history[candidate] == _history[i]
        && _history[candidate + 1] == _history[i + 1]
        && _history[candidate + 2] == _history[i + 2];

    private void WriteLiteral(byte value)
    {
        if (value < 0x80)
            _writer.Write(value, 8);
        else
            _writer.Write(0x100u | (value & 0x7Fu), 9);
    }

    private void WriteOffset(int offset)
    {
        if (offset < 64)
            _writer.Write(0x3C0u | (uint)offset, 10);
        else if (offset < 320)
            _writer.Write(0xE00u | (uint)(offset - 64), 12);
        else
            _writer.Write(0xC000u | (uint)(offset - 320), 16);
    }

    private void WriteLength(int length)
    {
        if (length == 3)
        {
            _writer.Write(0, 1);
            return;
        }
        // Lengths in [2^k, 2^(k+1)) take k - 1 one-bits, a zero, then the k low bits of the length.
        var k = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)length);
        var prefix = (1u << k) - 2;
        _writer.Write(prefix, k);
        _writer.Write((uint)length & ((1u << k) - 1), k);
    }
}
