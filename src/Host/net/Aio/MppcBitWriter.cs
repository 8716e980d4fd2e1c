namespace Aio;

/// <summary>Writes MPPC codes most significant bit first into a growable byte area.</summary>
internal sealed class MppcBitWriter
{
    private byte[] _output = new byte[Octets.DefaultSize];
    private ulong _pending;
    private int _pendingBits;

    public byte[] Output => _output;

    /// <summary>Whole bytes written so far.</summary>
    public int Length { get; private set; }

    public void Clear()
    {
        Length = 0;
        _pending = 0;
        _pendingBits = 0;
    }

    public void Write(uint value, int bitCount)
    {
        _pending = (_pending << bitCount) | value;
        _pendingBits += bitCount;
        while (_pendingBits >= 8)
        {
            _pendingBits -= 8;
            Put((byte)(_pending >> _pendingBits));
        }
        _pending &= (1UL << _pendingBits) - 1;
    }

    /// <summary>Pads with zero bits up to the next byte boundary.</summary>
    public void AlignToByte()
    {
        if (_pendingBits > 0)
            Write(0, 8 - _pendingBits);
    }

    private void Put(byte value)
    {
        if (Length == _output.Length)
            Array.Resize(ref _output, _output.Length * 2);
        _output[Length++] = value;
    }
}
