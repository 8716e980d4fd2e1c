using System.Globalization;
using System.Numerics;
using Engine;

public static partial class EngineExtension
{
    /// <summary>The parts between separators, empty ones dropped; an empty list for absent or empty text.</summary>
    public static List<string> ToStrList(this string? text, char separator) =>
        string.IsNullOrEmpty(text) ? new List<string>() : new List<string>(text.Split(separator, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>As <see cref="ToStrList"/>, each part read as an integer; a part that is none gives 0 and keeps its place.</summary>
    public static List<int> ToIntList(this string? text, char separator) => ToStrList(text, separator).ConvertAll(part => part.ToInt());

    /// <summary>The text as a 32-bit integer (surrounding white space and one sign allowed); 0 when it is none.</summary>
    public static int ToInt(this string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;

    public static int ToInt(object? obj) => obj?.ToString().ToInt() ?? 0;

    public static long ToLong(object? obj) => long.TryParse(obj?.ToString(), NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;

    /// <summary>The whole-number part before any "." as a 64-bit integer; 0 when it is none.</summary>
    public static long ToLong(this string text)
    {
        var dot = text.IndexOf('.');
        var whole = dot < 0 ? text : text[..dot];
        return long.TryParse(whole, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;
    }

    /// <summary>
    /// Leading spaces (U+0020 only), one optional sign, then decimal digits up to the first other character; saturates at
    /// the 32-bit limits. Text without digits, the empty span and a span of spaces give 0.
    /// </summary>
    public static int ToInt(this ReadOnlySpan<char> text)
    {
        var p = 0;
        while (p < text.Length && text[p] == ' ')
            p++;
        var sign = 1;
        if (p < text.Length && text[p] is '-' or '+')
        {
            sign = text[p] == '-' ? -1 : 1;
            p++;
        }

        var value = 0;
        for (; p < text.Length && char.IsAsciiDigit(text[p]); p++)
        {
            var digit = text[p] - '0';
            if (value > 214748364 || (value == 214748364 && digit >= 8))
                return sign > 0 ? int.MaxValue : int.MinValue;
            value = value * 10 + digit;
        }

        return sign * value;
    }

    /// <summary>The text as a float in the invariant number syntax; 0 for absent or empty text, and 0 with a logged error when it is none.</summary>
    public static float ToSingle(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0f;
        try
        {
            return float.Parse(text, CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            Log.Error(string.Format("string convert to single error : {0}", e.Message));
            return 0f;
        }
    }

    public static float ToFloat(this string? text) => ToSingle(text);

    /// <summary>The span read by the host's own <see cref="StrtodParser"/>, narrowed to single precision.</summary>
    public static float ToFloat(this ReadOnlySpan<char> text) => (float)StrtodParser.strtod(text);

    /// <summary>The ground-plane part (x, z).</summary>
    public static Vector2 ToVector2(this Vector3 vector) => new(vector.X, vector.Z);

    /// <summary>A ground-plane point (x, 0, y).</summary>
    public static Vector3 ToVector3(this Vector2 vector) => new(vector.X, 0f, vector.Y);

    public static Vector3 ToVector3(this Vector2 vector, float y) => new(vector.X, y, vector.Y);

    public static Vector2Int Clone(this Vector2Int vector) => vector;
}
