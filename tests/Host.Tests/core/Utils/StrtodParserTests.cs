namespace Host.Tests.core.Utils;

[Collection("log")]
public sealed class StrtodParserTests
{
    [Theory]
    [InlineData("7e-23", 7.000000000000001e-23)]
    [InlineData("1e-320", 0.0)]
    [InlineData("1.5e", 1.5)]
    [InlineData("1.5e+", 1.5)]
    [InlineData("1.5e3", 1500.0)]
    [InlineData(" -.25", -0.25)]
    [InlineData(".e5", 0.0)]
    [InlineData("12345678901234567890", 1.2345678901234567e19)]
    [InlineData("\t+42.5xyz", 42.5)]
    [InlineData("1.2.3", 1.2)]
    [InlineData("", 0.0)]
    [InlineData("abc", 0.0)]
    public void Parses_its_own_way(string text, double expected)
    {
        Assert.Equal(expected, StrtodParser.strtod(text));
    }

    [Fact]
    public void An_exponent_beyond_511_is_clamped_and_marked()
    {
        StrtodParser.errno = 0;
        Assert.Equal(double.PositiveInfinity, StrtodParser.strtod("1e600"));
        Assert.Equal(-1, StrtodParser.errno);
        Assert.Equal(1.5, StrtodParser.strtod("1.5"));
        Assert.Equal(-1, StrtodParser.errno);
    }

    [Fact]
    public void An_exponent_too_long_for_32_bits_saturates_instead_of_wrapping()
    {
        Assert.Equal(double.PositiveInfinity, StrtodParser.strtod("1e99999999999"));
        Assert.Equal(0.0, StrtodParser.strtod("1e-99999999999"));
    }

    [Fact]
    public void Absent_text_and_positions_outside_the_span_read_as_nothing()
    {
        Assert.Equal(0.0, StrtodParser.strtod((string?)null));
        Assert.Equal('\0', StrtodParser.CH("ab", -1));
        Assert.Equal('\0', StrtodParser.CH("ab", 2));
        Assert.Equal('b', StrtodParser.CH("ab", 1));
        Assert.True(double.IsNegative(StrtodParser.strtod("-x")));
    }
}
