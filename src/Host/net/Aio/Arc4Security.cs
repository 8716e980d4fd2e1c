namespace Aio;

/// <summary>
/// The RC4 stream cipher, as the link's peer speaks it. It obscures the stream; it is not a security measure.
/// The state carries over from one update to the next, so one instance covers one direction of a connection.
/// </summary>
public sealed class Arc4Security : ISecurity
{
    private readonly byte[] _perm = new byte[256];
    private byte _index1;
    private byte _index2;

    public Arc4Security()
    {
        ResetPermutation();
    }

    public Octets Parameter
    {
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count == 0)
                throw new ArgumentException("An RC4 key needs at least one byte.", nameof(value));
            Schedule(value.ByteArray.AsSpan(0, value.Count));
        }
    }

    public Octets Update(Octets data)
    {
        var bytes = data.ByteArray;
        for (var k = 0; k < data.Count; k++)
        {
            _index1++;
            _index2 += _perm[_index1];
            (_perm[_index1], _perm[_index2]) = (_perm[_index2], _perm[_index1]);
            bytes[k] ^= _perm[(byte)(_perm[_index1] + _perm[_index2])];
        }
        return data;
    }

    private void Schedule(ReadOnlySpan<byte> key)
    {
        ResetPermutation();
        byte j = 0;
        for (var i = 0; i < 256; i++)
        {
            j += (byte)(_perm[i] + key[i % key.Length]);
            (_perm[i], _perm[j]) = (_perm[j], _perm[i]);
        }
        _index1 = 0;
        _index2 = 0;
    }

    private void ResetPermutation()
    {
        for (var i = 0; i < 256; i++)
            _perm[i] = (byte)i;
    }
}
