using System.Numerics;
using Engine;

namespace Host.Tests.core.Extensions;

[Collection("log")]
public sealed class EngineExtensionParsingTests
{
    [Theory]
    [InlineData("  -42abc", -42)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", 2147483647)]
    [InlineData("99999999999", 2147483647)]
    [InlineData("-2147483648", -2147483648)]
    [InlineData("-2147483649", -2147483648)]
    [InlineData("+", 0)]
    [InlineData("+17", 17)]
    [InlineData("\t5", 0)]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("--1", 0)]
    public void Span_integers_use_the_own_parser(string text, int expected) => Assert.Equal(expected, text.AsSpan().ToInt());

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("3.5", 0)]
    [InlineData("x", 0)]
    [InlineData(null, 0)]
    [InlineData("2147483648", 0)]
    public void Text_integers_use_the_platform_syntax_and_give_0_otherwise(string? text, int expected)
    {
        Assert.Equal(expected, text.ToInt());
        Assert.Equal(expected, EngineExtension.ToInt((object?)text));
    }

    [Fact]
    public void Lists_and_longs()
    {
        Assert.Equal([1, 2, 0], "1,,2,x".ToIntList(','));
        Assert.Equal(["a", "b"], ",a,,b,".ToStrList(','));
        Assert.Empty(((string?)null).ToStrList(','));
        Assert.Equal(12L, "12.75".ToLong());
        Assert.Equal(0L, "abc".ToLong());
        Assert.Equal(9876543210L, EngineExtension.ToLong((object)9876543210L));
        Assert.Equal(0L, EngineExtension.ToLong((object?)null));
    }

    [Fact]
    public void Singles_read_the_invariant_syntax_and_log_only_real_failures()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, EngineExtension.ToSingle(""));
        Assert.Equal(1.5f, EngineExtension.ToSingle("1.5"));
        Assert.Equal(2.25f, "2.25".ToFloat());
        Assert.Empty(log.Lines);
        Assert.Equal(0f, EngineExtension.ToSingle("one"));
        Assert.Single(log.Conditions, line => line.StartsWith("string convert to single error : ", StringComparison.Ordinal));
        Assert.Equal(7.000000000000001e-23f, "7e-23".AsSpan().ToFloat());
    }

    [Fact]
    public void Vectors_move_between_the_ground_plane_and_space()
    {
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToVector3());
        Assert.Equal(new Vector3(1, 5, 2), new Vector2(1, 2).ToVector3(5));
        Assert.Equal(new Vector2Int(4, -1), new Vector2Int(4, -1).Clone());
    }

    [Fact]
    public void Elements_are_grouped_under_their_key()
    {
        var lists = new Dictionary<long, List<string>>();
        lists.TryAddElement(7, "a");
        lists.TryAddElement(7, "b");
        lists.TryAddElement(8, "c");
        Assert.Equal(["a", "b"], lists[7]);
        Assert.Equal(["c"], lists[8]);
    }

    [Fact]
    public void Resetting_an_enumerator_leaves_the_callers_position()
    {
        var types = new List<Type> { typeof(int), typeof(string) };
        var enumerator = types.GetEnumerator();
        enumerator.MoveNext();
        enumerator.ResetLua2();
        Assert.Equal(typeof(int), enumerator.Current);
    }
}
