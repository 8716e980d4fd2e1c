namespace Lunet.Modules.Pb;

/// <summary>The debugging hex forms of "pb.tohex" and "pb.fromhex".</summary>
internal static class PbHex
{
    private const string Digits = "0123456789ABCDEF";

    /// <summary>Space-separated upper-case byte pairs, as "0A 03 61".</summary>
    public static byte[] ToHex(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
            return [];
        var text = new byte[bytes.Length * 3 - 1];
        for (var i = 0; i < bytes.Length; i++)
        {
            var at = i * 3;
            text[at] = (byte)Digits[bytes[i] >> 4];
            text[at + 1] = (byte)Digits[bytes[i] & 0xF];
            if (at + 2 < text.Length)
                text[at + 2] = (byte)' ';
        }
        return text;
    }

    /// <summary>Bytes from hex digit pairs; white space between pairs is ignored.</summary>
    public static byte[] FromHex(ReadOnlySpan<byte> text)
    {
        var bytes = new List<byte>(text.Length / 2);
        var high = -1;
        foreach (var c in text)
        {
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                continue;
            var digit = HexValue(c);
            if (digit < 0)
                throw new ScriptError($"invalid hex digit '{(char)c}'");
            if (high < 0)
            {
                high = digit;
                continue;
            }
            bytes.Add((byte)(high << 4 | digit));
            high = -1;
        }
        if (high >= 0)
            throw new ScriptError("odd number of hex digits");
        return bytes.ToArray();
    }

    private static int HexValue(byte c)
    {
        return c switch
        {
            >= (byte)'0' and <= (byte)'9' => c - '0',
            >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
            _ => -1,
        };
    }
}
