using System.Globalization;

namespace Vey;

/// <summary>
/// Number and text formatting for the scripts' labels: short numbers that round down ("12.3K", "1.2M"), thousands
/// grouping with ",", and decimal texts of integers answered from a table and a memo so repeated labels allocate none.
/// </summary>
public static class StringUtils
{
    private const int FixedTexts = 31;
    private const string OneDecimalPattern = "0.#";

    private static readonly string[] s_num_string = Enumerable.Range(0, FixedTexts).Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly Dictionary<int, string> intValueToString = new(1000);

    public static bool IsNullOrEmpty(string? text) => StringUtls.IsNullOrEmpty(text);

    public static string FixNewLine(string text) => StringUtls.FixNewLine(text);

    public static string IntToString(int value)
    {
        if (value is >= 0 and < FixedTexts)
            return s_num_string[value];
        if (value == -1)
            return "-1";
        if (!intValueToString.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            intValueToString.Add(value, text);
        }

        return text;
    }

    /// <summary>"M" from a million on, "K" from ten thousand on, one decimal at most, rounded down (in single precision); else grouped.</summary>
    public static string GetFormattedInt(int value) => ShortNumber(value, value.ToString(CultureInfo.InvariantCulture));

    public static string NumberFormatted(int value) => GetFormattedInt(value);

    /// <summary>The text itself unless it is a 32-bit integer, whose short form it gives.</summary>
    public static string? NumberFormatted(string? text)
    {
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return text;
        return GetFormattedInt(value);
    }

    public static string GetFormattedLong(long value) => ShortNumber(value, value.ToString(CultureInfo.InvariantCulture));

    public static string GetFormattedForNew(long value, bool isForceS2Sec) =>
        isForceS2Sec ? S2Sec(value.ToString(CultureInfo.InvariantCulture)) : GetFormattedLong(value);

    /// <summary>As <see cref="GetFormattedInt"/> in double precision; below ten thousand the value with one decimal at most, ungrouped.</summary>
    public static string GetFormattedStr(double value)
    {
        if (value / 1_000_000 >= 1)
            return OneDecimal(Math.Floor(value / 1_000_000 * 10) / 10) + "M";
        if (value / 1_000 >= 10)
            return OneDecimal(Math.Floor(value / 1_000 * 10) / 10) + "K";
        return OneDecimal(value);
    }

    public static string GenerateRandomStr(int count) => StringUtls.GenerateRandomStr(count);

    /// <summary>The parts of the text cut at every separator, empty parts kept; no list for a missing text.</summary>
    public static void SplitString(string? text, char separator, ref List<string>? list) =>
        list = text is null ? null : [.. text.Split(separator)];

    public static string[]? SplitString(string? text, char separator) => text?.Split(separator);

    public static string FormatStringMaxLength(string text, int maxLen = 18) => StringUtls.FormatStringMaxLength(text, maxLen);

    public static string S2Sec(string? text) => StringUtls.S2Sec(text);

    public static string S2Sec(int value) => StringUtls.S2Sec(value);

    /// <summary>Groups only the part before the decimal point.</summary>
    public static string FloatStringToSec(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var point = text.IndexOf('.');
        return StringUtls.GroupThousands(text, point < 0 ? text.Length : point);
    }

    public static string FloatStringToSection(string? text) => FloatStringToSec(text);

    /// <summary>With <paramref name="isFloat"/> the value grouped with two decimals; otherwise its whole part grouped.</summary>
    public static string FloatFormat(float value, bool isFloat) =>
        isFloat ? value.ToString("N2", CultureInfo.CurrentCulture) : S2Sec((int)value);

    public static string FloatFormatF(float value, bool isFloat = true) => FloatFormat(value, isFloat);

    public static int TryParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static string ShortNumber(float x, string plain)
    {
        if (x / 1_000_000f >= 1)
            return OneDecimal(MathF.Floor(x / 1_000_000f * 10) / 10d) + "M";
        if (x / 1_000f >= 10)
            return OneDecimal(MathF.Floor(x / 1_000f * 10) / 10d) + "K";
        return S2Sec(plain);
    }

    private static string OneDecimal(double value) => value.ToString(OneDecimalPattern, CultureInfo.CurrentCulture);
}
