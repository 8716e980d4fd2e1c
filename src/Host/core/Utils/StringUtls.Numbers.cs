using System.Globalization;

public static partial class StringUtls
{
    private static readonly string[] s_roman_level =
    [
        "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X",
        "XI", "XII", "XIII", "XIV", "XV", "XVI", "XVII", "XVIII", "XIX", "XX",
        "XXI", "XXII", "XXIII", "XXIV", "XXV", "XXVI", "XXVII", "XXVIII", "XXIX", "XXX",
    ];

    /// <summary>Grouped by thousands with the current culture's separator, no decimals.</summary>
    public static string GetFormattedSeperatorNum(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    public static string GetFormattedSeperatorNum(long value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Text with "." or "%" as it is; other text read as a whole number (0 when it is none) and grouped by thousands.</summary>
    public static string GetFormattedSeperatorNum(string text)
    {
        if (text.Contains('.') || text.Contains('%'))
            return text;
        return GetFormattedSeperatorNum(EngineExtension.ToLong(text));
    }

    /// <summary>Short form with one decimal and "M" or "K" from a thousand on (computed in single precision); smaller and negative values as they are.</summary>
    public static string GetFormattedInt(int value) => ShortForm(value, value.ToString(CultureInfo.CurrentCulture));

    public static string GetFormattedLong(long value) => ShortForm(value, value.ToString(CultureInfo.CurrentCulture));

    /// <summary>As <see cref="GetFormattedInt"/> in double precision, with "G" from a billion on; below a thousand the number's general form.</summary>
    public static string GetFormattedStr(double value)
    {
        if (value / 1e9 >= 1)
            return OneDecimal(value / 1e9) + "G";
        if (value / 1e6 >= 1)
            return OneDecimal(value / 1e6) + "M";
        if (value / 1e3 >= 1)
            return OneDecimal(value / 1e3) + "K";
        return value.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The roman numeral for 1 to 30; "" for any other value.</summary>
    public static string ConvertToRomanFromInt(int value) => value is >= 1 and <= 30 ? s_roman_level[value - 1] : "";

    /// <summary>A "," before every group of three digits counted from the right; a leading sign stays in front.</summary>
    public static string S2Sec(string? text) => string.IsNullOrEmpty(text) ? "" : GroupThousands(text, text.Length);

    /// <summary>A "," before every group of three characters counted back from <paramref name="end"/>; a leading sign stays in front.</summary>
    internal static string GroupThousands(string text, int end)
    {
        if (text.Length == 0)
            return text;
        var signLength = text[0] is '-' or '+' ? 1 : 0;
        var grouped = text;
        for (var position = end - 3; position >= signLength + 1; position -= 3)
            grouped = grouped.Insert(position, ",");
        return grouped;
    }

    public static string S2Sec(int value) => S2Sec(value.ToString(CultureInfo.InvariantCulture));

    private static string ShortForm(float value, string plain)
    {
        if (value / 1000000 >= 1)
            return OneDecimal(value / 1000000) + "M";
        if (value / 1000 >= 1)
            return OneDecimal(value / 1000) + "K";
        return plain;
    }

    private static string OneDecimal(float value) => value.ToString("F1", CultureInfo.CurrentCulture);

    private static string OneDecimal(double value) => value.ToString("F1", CultureInfo.CurrentCulture);
}
