using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

public sealed class LuaDLLTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly ByteSink sink = new();

    public LuaDLLTests()
    {
        LuaRegistry.RegisterRawMethod(typeof(ByteSink), nameof(ByteSink.Copy), ByteSink.Copy);
        env.Global.Set("sink", sink);
    }

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("12345")]
    [InlineData("nil")]
    [InlineData("{}")]
    public void Anything_but_a_string_gives_false_and_leaves_the_destination_alone(string value)
    {
        Assert.Equal(false, env.DoString($"return sink:Copy({value})")[0]);
        Assert.Equal([0xAA, 0xAA, 0xAA, 0xAA, 0xAA, 0xAA], sink.Destination);
    }

    [Fact]
    public void A_string_with_zero_bytes_is_copied_whole_at_the_offset()
    {
        Assert.Equal(true, env.DoString("return sink:Copy('a\\0b\\0')")[0]);
        Assert.Equal([0xAA, (byte)'a', 0, (byte)'b', 0, 0xAA], sink.Destination);
    }

    [Fact]
    public void A_destination_too_short_raises_a_range_error_and_receives_nothing()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => env.DoString("return sink:Copy('123456')"));
        Assert.Contains("no room for 6 bytes at 1", error.Message);
        Assert.Equal([0xAA, 0xAA, 0xAA, 0xAA, 0xAA, 0xAA], sink.Destination);
    }

    [Fact]
    public void Bytes_travel_to_scripts_as_binary_safe_strings()
    {
        env.Global.Set("blob", new byte[] { 0, 255, 10, 0 });
        Assert.Equal(new object?[] { 4L, 255L }, env.DoString("return #blob, blob:byte(2)"));
        Assert.Equal(new byte[] { 0, 255, 10, 0 }, env.Global.Get<byte[]>("blob"));
    }
}
