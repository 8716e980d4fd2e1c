/// <summary>
/// The host's own text-to-double parser, working on spans without creating strings. It reads at most 18 significant
/// digits and scales by powers of ten without correct rounding, so its results can differ from <see cref="double.Parse(string)"/>
/// in the last digits; exponents beyond ±511 are clamped and marked in <see cref="errno"/>.
/// </summary>
public static class StrtodParser
{
    /// <summary>An exponent accumulator stops growing here, well past the clamp, so long exponents cannot wrap around.</summary>
    private const int ExponentCeiling = 100_000_000;

    private const int MaxDigits = 18;

    /// <summary>−1 once an exponent has been clamped; never reset by the parser. Written without a lock.</summary>
    public static int errno;

    private static readonly int maxExponent = 511;

    /// <summary>Entry i is 10 raised to 2^i.</summary>
    private static readonly double[] powersOf10 = [10.0, 100.0, 1.0e4, 1.0e8, 1.0e16, 1.0e32, 1.0e64, 1.0e128, 1.0e256];

    /// <summary>The character at <paramref name="position"/>, or NUL outside the span.</summary>
    public static char CH(ReadOnlySpan<char> text, int position) =>
        position < 0 || position >= text.Length ? '\0' : text[position];

    public static double strtod(string? text) => strtod(text.AsSpan());

    /// <summary>
    /// Optional white space and sign, a mantissa of digits with at most one ".", and an optional exponent ("e" or "E",
    /// optional sign, digits); trailing characters are ignored. Text without digits gives 0.
    /// </summary>
    public static double strtod(ReadOnlySpan<char> text)
    {
        var p = 0;
        while (char.IsWhiteSpace(CH(text, p)))
            p++;
        var negative = ReadSign(text, ref p);
        var mantissaStart = p;
        var digits = 0;
        var decimalPoint = -1;
        for (; ; p++)
        {
            var c = CH(text, p);
            if (char.IsAsciiDigit(c))
                digits++;
            else if (c == '.' && decimalPoint < 0)
                decimalPoint = digits;
            else
                break;
        }

        if (digits == 0)
            return negative ? -0.0 : 0.0;
        if (decimalPoint < 0)
            decimalPoint = digits;

        var used = Math.Min(digits, MaxDigits);
        var fractionExponent = decimalPoint - used;
        var fraction = ReadFraction(text, mantissaStart, used);
        var exponent = fractionExponent + ReadExponent(text, p);
        return negative ? -Scale(fraction, exponent) : Scale(fraction, exponent);
    }

    /// <summary>Steps over one "-" (true) or "+" (false) at <paramref name="p"/>.</summary>
    private static bool ReadSign(ReadOnlySpan<char> text, ref int p)
    {
        var c = CH(text, p);
        if (c is '-' or '+')
            p++;
        return c == '-';
    }

    /// <summary>The first <paramref name="used"/> digits as a number, read as two 9-digit halves.</summary>
    private static double ReadFraction(ReadOnlySpan<char> text, int p, int used)
    {
        var high = 0;
        for (; used > 9; used--)
            high = 10 * high + NextDigit(text, ref p);
        var low = 0;
        for (; used > 0; used--)
            low = 10 * low + NextDigit(text, ref p);
        return 1.0e9 * high + low;
    }

    private static int NextDigit(ReadOnlySpan<char> text, ref int p)
    {
        var c = CH(text, p++);
        if (c == '.')
            c = CH(text, p++);
        return c - '0';
    }

    /// <summary>The signed exponent after the mantissa, 0 when there is none or its marker has no digits.</summary>
    private static int ReadExponent(ReadOnlySpan<char> text, int p)
    {
        if (CH(text, p) is not ('E' or 'e'))
            return 0;
        p++;
        var negative = ReadSign(text, ref p);
        var exponent = 0;
        for (; char.IsAsciiDigit(CH(text, p)); p++)
        {
            if (exponent < ExponentCeiling)
                exponent = 10 * exponent + (CH(text, p) - '0');
        }

        return negative ? -exponent : exponent;
    }

    private static double Scale(double fraction, int exponent)
    {
        var divide = exponent < 0;
        var magnitude = Math.Abs(exponent);
        if (magnitude > maxExponent)
        {
            magnitude = maxExponent;
            errno = -1;
        }

        var power = 1.0;
        for (var bit = 0; magnitude != 0; magnitude >>= 1, bit++)
        {
            if ((magnitude & 1) != 0)
                power *= powersOf10[bit];
        }

        return divide ? fraction / power : fraction * power;
    }
}
