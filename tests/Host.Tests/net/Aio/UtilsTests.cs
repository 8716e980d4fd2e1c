using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public class UtilsTests
{
    [Theory]
    [InlineData(100, 16, 128)]
    [InlineData(10, 16, 16)]
    [InlineData(0, 128, 128)]
    [InlineData(5000, 128, 8192)]
    public void Roundup_doubles_the_step_until_it_covers_the_request(int src, int initial, int expected)
    {
        Assert.Equal(expected, Utils.Roundup(src, initial));
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData((1 << 30) + 1, 128)]
    public void Roundup_refuses_a_bad_step_or_a_capacity_beyond_the_limit(int src, int initial)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Roundup(src, initial));
    }

    [Fact]
    public void Hex_text_round_trips_in_lower_case()
    {
        Assert.Equal("0aff", Utils.BytesToHexString([0x0A, 0xFF]));
        Assert.Equal(new byte[] { 0x0A, 0xFF }, Utils.HexStringToBytes("0AfF"));
    }

    [Fact]
    public void A_non_hex_digit_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => Utils.HexStringToBytes("0g"));

        Assert.Equal("The string contains an invalid digit.", error.Message);
    }
}
