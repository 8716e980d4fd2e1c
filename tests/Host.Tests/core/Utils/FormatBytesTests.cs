namespace Host.Tests.core.Utils;

public class FormatBytesTests
{
    [Theory]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1.00KB")]
    [InlineData(1536, "1.50KB")]
    [InlineData(3145728, "3.00MB")]
    [InlineData(1073741824, "1.00GB")]
    [InlineData(-5, "-5B")]
    public void Counts_read_in_the_largest_unit_below_them_with_two_decimals(long bytes, string text) =>
        Assert.Equal(text, CommonHelper.FormatBytes(bytes));
}
