namespace Host.Tests.core.Utils;

public sealed class StringUtlsTests
{
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1234567, "1.2M")]
    [InlineData(-5000, "-5000")]
    public void Short_integer_forms(int value, string expected)
    {
        Assert.Equal(expected, StringUtls.GetFormattedInt(value));
        Assert.Equal(expected, StringUtls.GetFormattedLong(value));
    }

    [Theory]
    [InlineData(2500000000.0, "2.5G")]
    [InlineData(3000000.0, "3.0M")]
    [InlineData(1260.0, "1.3K")]
    [InlineData(12.5, "12.5")]
    public void Short_double_forms(double value, string expected) => Assert.Equal(expected, StringUtls.GetFormattedStr(value));

    [Theory]
    [InlineData("1234567", "1,234,567")]
    [InlineData("12.5", "12.5")]
    [InlineData("50%", "50%")]
    [InlineData("abc", "0")]
    [InlineData("-1234", "-1,234")]
    public void Thousands_separators(string text, string expected)
    {
        Assert.Equal(expected, StringUtls.GetFormattedSeperatorNum(text));
        Assert.Equal("1,234,567,890,123", StringUtls.GetFormattedSeperatorNum(1234567890123L));
        Assert.Equal("-42", StringUtls.GetFormattedSeperatorNum(-42));
    }

    [Theory]
    [InlineData("1234567", "1,234,567")]
    [InlineData("123", "123")]
    [InlineData("1234", "1,234")]
    [InlineData("-123456", "-123,456")]
    [InlineData("", "")]
    public void Digit_groups(string text, string expected) => Assert.Equal(expected, StringUtls.S2Sec(text));

    [Theory]
    [InlineData(14, "XIV")]
    [InlineData(1, "I")]
    [InlineData(30, "XXX")]
    [InlineData(0, "")]
    [InlineData(31, "")]
    public void Roman_numerals(int value, string expected) => Assert.Equal(expected, StringUtls.ConvertToRomanFromInt(value));

    [Fact]
    public void Path_pieces()
    {
        Assert.Equal("c.txt", StringUtls.GetFileName("a/b/c.txt", '/'));
        Assert.Equal("c", StringUtls.GetUrlName("a/b/c.txt"));
        Assert.Equal("a/b", StringUtls.GetDirectoryName("a/b/c.txt"));
        Assert.Equal(".txt", StringUtls.GetExtensionName("a/b/c.txt"));
        Assert.Equal("", StringUtls.GetExtensionName("a.d/c"));
        Assert.Equal("c", StringUtls.GetFileName("c", '/'));
        Assert.Equal("", StringUtls.GetDirectoryName("c.txt"));
        Assert.Equal("", StringUtls.GetFileName(null, '/'));
        Assert.Equal("noext", StringUtls.GetUrlName("http://host/noext"));
    }

    [Fact]
    public void Sql_literals_double_their_quotes()
    {
        var literal = StringUtls.FormatDBString("it's");
        Assert.Equal("'it''s'", literal);
        Assert.Equal("it's".Length + 3, literal.Length);
        Assert.Equal("''", StringUtls.FormatDBString(null));
        Assert.Equal("''''''", StringUtls.FormatDBString("''"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("-", true)]
    [InlineData("+12", true)]
    [InlineData("12a", false)]
    [InlineData("1 2", false)]
    public void Integer_pattern(string text, bool expected) => Assert.Equal(expected, StringUtls.IsInt(text));

    [Fact]
    public void Strict_parse_and_other_text_helpers()
    {
        Assert.Equal(0, StringUtls.TryParseInt(""));
        Assert.Equal(-7, StringUtls.TryParseInt(" -7 "));
        Assert.Throws<FormatException>(() => StringUtls.TryParseInt("x"));
        Assert.Throws<OverflowException>(() => StringUtls.TryParseInt("2147483648"));
        Assert.Equal("a\nb", StringUtls.FixNewLine("a\\nb"));
        Assert.Equal("ab", StringUtls.FormatStringMaxLength("abc", 2));
        Assert.Equal("abc", StringUtls.FormatStringMaxLength("abc", 5));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", StringUtls.GetMD5("abc"));
        Assert.Equal(["a", "", "b"], StringUtls.SplitString("a,,b", ','));
        var list = new List<string> { "old" };
        StringUtls.SplitString("x,y", ',', ref list);
        Assert.Equal(["x", "y"], list);
        Assert.Equal("acd", StringBuilderUtils.StringBuilerAppend("a", null, "c", "d"));
        Assert.Equal("ab", StringBuilderUtils.StringBuilerAppend("a", "b"));
    }

    [Fact]
    public void Random_digit_strings_have_the_asked_length()
    {
        var text = StringUtls.GenerateRandomStr(12);
        Assert.Equal(12, text.Length);
        Assert.All(text, c => Assert.True(char.IsAsciiDigit(c)));
        Assert.Equal("", StringUtls.GenerateRandomStr(0));
        Assert.NotEqual(StringUtls.GenerateRandomStr(18), StringUtls.GenerateRandomStr(18));
    }

    [Fact]
    public void Pooled_utf8_buffers_hold_the_encoding_and_go_back_to_the_pool()
    {
        var bytes = StringUtls.GetUTF8Bytes("héllo", out var count);
        Assert.Equal(6, count);
        Assert.True(bytes.Length >= count);
        Assert.Equal("héllo", System.Text.Encoding.UTF8.GetString(bytes, 0, count));
        byte[]? held = bytes;
        StringUtls.ReleaseUTF8Bytes(ref held);
        Assert.Null(held);

        var empty = StringUtls.GetUTF8Bytes("", out var none);
        Assert.Equal(0, none);
        Assert.Same(Array.Empty<byte>(), empty);
        byte[]? emptyHeld = empty;
        StringUtls.ReleaseUTF8Bytes(ref emptyHeld);
        Assert.Same(empty, emptyHeld);
    }

    [Fact]
    public void Native_utf8_blocks_are_exactly_the_encoding()
    {
        using var native = StringUtls.GetUTF8Bytes("日本");
        Assert.Equal(6, native.Length);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("日本"), native.ToArray());
        using var empty = StringUtls.GetUTF8Bytes("");
        Assert.False(empty.IsCreated);
    }
}
