using Host.Tests.core;
using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

/// <summary>What the binding promises a script author: freed objects stay freed, integers do not wrap, reflection stays out of reach.</summary>
[Collection(EngineCollection.Name)]
public sealed class BindingPromiseTests : IDisposable
{
    private readonly LuaEnv env = new();

    public BindingPromiseTests()
    {
        LuaRegistry.Register<Sample>();
        LuaRegistry.Register(typeof(Ranges));
    }

    public void Dispose()
    {
        Log.SetLogSwitcher(false, true, false);
        env.Dispose();
    }

    [Fact]
    public void A_userdata_collected_by_hand_raises_when_used_and_leaves_the_next_object_alone()
    {
        env.Global.Set("a", new Sample("first"));

        var result = env.DoString("""
            getmetatable(a).__gc(a)
            b = CS.LunetFixtures.Sample('second')
            local ok, err = pcall(function() return a.Name end)
            getmetatable(a).__gc(a)
            collectgarbage()
            return ok, err, b.Name
            """);

        Assert.Equal(false, result[0]);
        Assert.Contains("host object has been released", (string)result[1]!);
        Assert.Equal("second", result[2]);
        Assert.Equal("second", env.DoString("collectgarbage() return b.Name")[0]);
        Assert.Throws<LuaException>(() => env.DoString("error(a)"));
        Assert.Equal(2L, env.DoString("return 1 + 1")[0]);
    }

    public static TheoryData<string, string> OutOfRangeIntegers => new()
    {
        // Lua expression passed to an int parameter named "count", the value's text in the error
        { "2^31", "2147483648.0" },
        { "2147483648", "2147483648" },
        { "-2147483649", "-2147483649" },
        { "2^40", "1099511627776.0" },
        { "math.maxinteger", "9223372036854775807" },
        { "2^63", "9.2233720368548e+18" },
        { "-math.huge", "-inf" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeIntegers))]
    public void An_integer_outside_the_parameters_range_raises_naming_the_parameter_and_the_value(string value, string text)
    {
        var result = env.DoString($"return pcall(CS.LunetFixtures.Ranges.Int, {value})");

        Assert.Equal(false, result[0]);
        Assert.Equal($"bad argument 'count': {text} is out of range for Int32", (string)result[1]!);
    }

    public static TheoryData<string, object> IntegersInRange => new()
    {
        // call, result: fractions truncate toward zero as they always did
        { "Int(2.5)", 2L },
        { "Int(-2.5)", -2L },
        { "Int(2^31 - 1)", 2147483647L },
        { "Int(-2^31)", -2147483648L },
        { "Byte(255)", 255L },
        { "UInt(2^32 - 1)", 4294967295L },
        { "Long(math.mininteger)", long.MinValue },
    };

    [Theory]
    [MemberData(nameof(IntegersInRange))]
    public void Integers_within_the_range_pass_and_fractions_truncate(string call, object expected)
    {
        Assert.Equal(expected, env.DoString($"return CS.LunetFixtures.Ranges.{call}")[0]);
    }

    [Theory]
    [InlineData("Byte(256)", "'value': 256 is out of range for Byte")]
    [InlineData("UInt(-1)", "'value': -1 is out of range for UInt32")]
    [InlineData("ULong(-1)", "'value': -1 is out of range for UInt64")]
    [InlineData("Short(40000)", "'value': 40000 is out of range for Int16")]
    public void Every_integer_width_is_checked(string call, string message)
    {
        var result = env.DoString($"return pcall(function() return CS.LunetFixtures.Ranges.{call} end)");

        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
    }

    [Fact]
    public void A_field_written_out_of_range_raises_naming_the_field()
    {
        env.Global.Set("s", new Sample());

        var result = env.DoString("return pcall(function() s.Field = 2^31 end)");

        Assert.Contains("bad argument 'Field'", (string)result[1]!);
    }

    [Fact]
    public void An_exception_reaches_the_scripts_with_its_message_and_stack_but_not_its_method()
    {
        Log.SetLogSwitcher(false, true, true);
        env.Global.Set("s", new Sample());
        using var log = new LogCapture();

        var result = env.DoString("""
            local ok, e = pcall(s.Fail, s)
            return e.Message, type(e.StackTrace), e.TargetSite, e.TargetSite
            """);

        Assert.Equal(["host failure", "string", null, null], result);
        Assert.Single(log.Conditions, line => line.StartsWith("System.InvalidOperationException.TargetSite:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_type_of_the_reflection_namespace_still_reaches_the_scripts()
    {
        var result = env.DoString("""
            local ok, e = pcall(CS.LunetFixtures.Ranges.FailWrapped)
            return ok, e.Message, e.InnerException.Message
            """);

        Assert.Equal([false, "wrapped", "inner"], result);
    }

    public static TheoryData<string, string> ReflectionReaches => new()
    {
        // expression, the member named in the warning
        { "CS.LunetFixtures.Ranges.Kind", "LunetFixtures.Ranges.Kind" },
        { "CS.LunetFixtures.Ranges.KindOf", "LunetFixtures.Ranges.KindOf" },
        { "CS.LunetFixtures.Ranges.Kinds", "LunetFixtures.Ranges.Kinds" },
        { "CS.LunetFixtures.Ranges.Home", "LunetFixtures.Ranges.Home" },
        { "CS.LunetFixtures.Ranges.Boxed", "a value of System.RuntimeType" },
        { "CS.LunetFixtures.Ranges.Handler.Method", "System.Action.Method" },
    };

    [Theory]
    [MemberData(nameof(ReflectionReaches))]
    public void Types_members_and_assemblies_read_as_nil_with_one_warning(string expression, string member)
    {
        Log.SetLogSwitcher(false, true, true);
        using var log = new LogCapture();

        var result = env.DoString($"return {expression}, {expression}");

        Assert.Equal([null, null], result);
        Assert.Single(log.Conditions, line => line.StartsWith(member + ":", StringComparison.Ordinal));
    }
}
