using Vey;

namespace Host.Tests.core.Utils;

public sealed class VeyStringUtilsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10K")]
    [InlineData(10050, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99999, "99.9K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(1250000, "1.2M")]
    [InlineData(1999999, "1.9M")]
    [InlineData(16777217, "16.7M")]
    [InlineData(int.MaxValue, "2147.4M")]
    [InlineData(-123456, "-123,456")]
    public void Short_numbers_round_down_and_group_below_ten_thousand(int value, string expected)
    {
        Assert.Equal(expected, StringUtils.GetFormattedInt(value));
        Assert.Equal(expected, StringUtils.GetFormattedLong(value));
    }

    [Theory]
    [InlineData(1234.56, "1234.6")]
    [InlineData(9999.99, "10000")]
    [InlineData(12345.6, "12.3K")]
    [InlineData(2500000.0, "2.5M")]
    public void Short_numbers_of_doubles_keep_one_decimal_below_ten_thousand(double value, string expected) =>
        Assert.Equal(expected, StringUtils.GetFormattedStr(value));

    [Theory]
    [InlineData("1234567", "1,234,567")]
    [InlineData("123", "123")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("-123456", "-123,456")]
    [InlineData("-123", "-123")]
    public void Digit_texts_are_grouped_by_three_from_the_end_behind_a_sign(string? text, string expected) =>
        Assert.Equal(expected, StringUtils.S2Sec(text));

    [Theory]
    [InlineData("1234567.891", "1,234,567.891")]
    [InlineData("123.45", "123.45")]
    [InlineData("-123456.5", "-123,456.5")]
    [InlineData("", "")]
    public void Decimal_texts_group_their_integer_part_only(string text, string expected)
    {
        Assert.Equal(expected, StringUtils.FloatStringToSec(text));
        Assert.Equal(expected, StringUtils.FloatStringToSection(text));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("", "")]
    [InlineData("12345", "12.3K")]
    [InlineData("99999999999", "99999999999")]
    public void Texts_that_are_no_32_bit_integer_are_returned_as_they_are(string text, string expected) =>
        Assert.Equal(expected, StringUtils.NumberFormatted(text));

    [Fact]
    public void Integer_texts_come_from_the_table_and_the_memo()
    {
        Assert.Same(StringUtils.IntToString(7), StringUtils.IntToString(7));
        Assert.Same(StringUtils.IntToString(31), StringUtils.IntToString(31));
        Assert.Equal(("31", "-1", "-2"), (StringUtils.IntToString(31), StringUtils.IntToString(-1), StringUtils.IntToString(-2)));
    }

    [Fact]
    public void The_other_formats_follow_their_flags_and_defaults()
    {
        Assert.Equal("1,234,567", StringUtils.GetFormattedForNew(1234567, true));
        Assert.Equal("1.2M", StringUtils.GetFormattedForNew(1234567, false));
        Assert.Equal("1,234.50", StringUtils.FloatFormat(1234.5f, true));
        Assert.Equal("-1,234", StringUtils.FloatFormat(-1234.9f, false));
        Assert.Equal(18, StringUtils.FormatStringMaxLength(new string('x', 20)).Length);
        Assert.Equal((42, 0, 0), (StringUtils.TryParseInt("42"), StringUtils.TryParseInt("4x"), StringUtils.TryParseInt(null)));
    }

    [Fact]
    public void Splitting_keeps_empty_parts_and_gives_nothing_for_a_missing_text()
    {
        List<string>? parts = ["stale"];
        StringUtils.SplitString("a,,b", ',', ref parts);
        List<string>? none = ["stale"];
        StringUtils.SplitString(null, ',', ref none);

        Assert.Equal(["a", "", "b"], parts!);
        Assert.Null(none);
        Assert.Null(StringUtils.SplitString(null, ','));
    }

    [Fact]
    public void Random_digit_texts_have_the_asked_length()
    {
        var digits = StringUtils.GenerateRandomStr(12);

        Assert.Equal(12, digits.Length);
        Assert.All(digits, c => Assert.InRange(c, '0', '9'));
        Assert.Equal("", StringUtils.GenerateRandomStr(0));
    }
}
