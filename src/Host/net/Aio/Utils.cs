namespace Aio;

/// <summary>Capacity rounding and hex text helpers of the Aio toolkit.</summary>
public static class Utils
{
    public const string HexDigits = "0123456789abcdef";

    /// <summary>Largest capacity any Aio buffer may take.</summary>
    public const int MaxCapacity = 1 << 30;

    /// <summary>initial × 2^k, the smallest such value not less than src.</summary>
    public static int Roundup(int src, int initial)
    {
        if (initial <= 0)
            throw new ArgumentOutOfRangeException(nameof(initial));
        long value = initial;
        while (value < src)
            value <<= 1;
        if (value > MaxCapacity)
            throw new ArgumentOutOfRangeException(nameof(src));
        return (int)value;
    }

    public static string BytesToHexString(byte[] bytes)
    {
        var chars = new char[bytes.Length * 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            chars[i * 2] = HexDigits[bytes[i] >> 4];
            chars[i * 2 + 1] = HexDigits[bytes[i] & 0x0F];
        }
        return new string(chars);
    }

    public static byte[] HexStringToBytes(string text)
    {
        var bytes = new byte[text.Length / 2];
        for (var i = 0; i < text.Length; i += 2)
            bytes[i / 2] = (byte)(HexValue(text[i]) * 16 + HexValue(text[i + 1]));
        return bytes;
    }

    private static int HexValue(char digit)
    {
        var value = HexDigits.IndexOf(char.ToLowerInvariant(digit));
        if (value < 0)
            throw new ArgumentException("The string contains an invalid digit.");
        return value;
    }
}
