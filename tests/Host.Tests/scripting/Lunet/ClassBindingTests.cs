using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

public abstract class ClassBindingTests : IDisposable
{
    private readonly LuaEnv env;
    private readonly Sample sample = new("first");

    /// <summary>The same cases through the native trampoline and through the managed path.</summary>
    public sealed class Native() : ClassBindingTests(LuaEnv.HostCallPath.Native);

    public sealed class Managed() : ClassBindingTests(LuaEnv.HostCallPath.Managed);

    protected ClassBindingTests(LuaEnv.HostCallPath path)
    {
        env = new LuaEnv(path);
        LuaRegistry.Register<Sample>();
        LuaRegistry.Register<Shade>();
        LuaRegistry.Register(typeof(Filtered), nameof(Filtered.Visible), nameof(Filtered.Count), ".ctor");
        LuaRegistry.Register<Marked>();
        env.Global.Set("s", sample);
    }

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("return s:Describe(1)", "int")]
    [InlineData("return s:Describe(1.5)", "double")]
    [InlineData("return s:Describe('text')", "string")]
    [InlineData("return s:Describe(s)", "sample")]
    [InlineData("return s:Describe(1, 2)", "int,int,5")]
    [InlineData("return s:Describe(1, 2, 3)", "int,int,3")]
    [InlineData("return tostring(s:Sum(1, 2, 3))", "6")]
    [InlineData("return tostring(s:Sum())", "0")]
    [InlineData("return CS.LunetFixtures.Sample('made').Name", "made")]
    [InlineData("return tostring(CS.LunetFixtures.Sample.Twice(21))", "42")]
    [InlineData("return tostring(s.ReadOnlyValue)", "42")]
    [InlineData("return CS.LunetFixtures.Sample.Inner.Where()", "inner")]
    [InlineData("return coroutine.wrap(function() return s:Describe(2.5) end)()", "double")]
    [InlineData("s.Field = 7 return tostring(s.Field)", "7")]
    [InlineData("return select('#', s:Raise(1)) .. select('#', s:Describe(1)) .. select('#', s:TryParse('3'))", "012")]
    [InlineData("local r = {} for i = 1, 3 do r[i] = s:Describe(i) .. s:Describe(i + 0.5) .. s:Describe(s) .. s:Describe(i, i) end return table.concat(r, ' ')",
        "intdoublesampleint,int,5 intdoublesampleint,int,5 intdoublesampleint,int,5")]
    public void Script_calls_reach_the_right_member(string chunk, string expected) =>
        Assert.Equal(expected, env.DoString(chunk)[0]);

    [Fact]
    public void A_property_written_by_a_script_is_read_back_by_script_and_host()
    {
        var read = env.DoString("s.Name = 'renamed' s.WriteOnly = 9 return s.Name");
        Assert.Equal("renamed", read[0]);
        Assert.Equal("renamed", sample.Name);
        Assert.Equal(9, sample.Written);
    }

    [Theory]
    [InlineData("s.ReadOnlyValue = 1", "LunetFixtures.Sample.ReadOnlyValue is read-only")]
    [InlineData("return s.WriteOnly", "LunetFixtures.Sample.WriteOnly is write-only")]
    [InlineData("s.Missing = 1", "LunetFixtures.Sample has no member 'Missing' to write")]
    [InlineData("return s:Describe({})", "invalid arguments to LunetFixtures.Sample.Describe: (table)")]
    [InlineData("return s.Describe(1)", "needs an object of that type as self")]
    public void Misuse_gives_a_clear_script_error(string chunk, string expected)
    {
        var error = Assert.Throws<LuaException>(() => env.DoString(chunk));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_script_subscribes_and_unsubscribes_the_same_function()
    {
        var result = env.DoString("""
            local got = {}
            local function handler(v) got[#got + 1] = v end
            s:Changed("+", handler)
            local during = s.HandlerCount
            s:Raise(1)
            s:Changed("-", handler)
            s:Raise(2)
            return during, s.HandlerCount, #got, got[1]
            """);
        Assert.Equal(new object?[] { 1L, 0L, 1L, 1L }, result);
    }

    [Fact]
    public void Out_and_ref_parameters_come_back_as_extra_results()
    {
        var result = env.DoString("local ok, value = s:TryParse('12') local bad = s:TryParse('x') return ok, value, bad, s:Increment(4)");
        Assert.Equal(new object?[] { true, 12L, false, 5L }, result);
    }

    [Fact]
    public void Enums_are_integers_with_a_name_table()
    {
        var result = env.DoString("s.Tint = CS.LunetFixtures.Shade.Blue return CS.LunetFixtures.Shade.Green, s:Paint(2), s.Tint, CS.LunetFixtures.Shade.Purple");
        Assert.Equal(new object?[] { 2L, 2L, 4L, null }, result);
        Assert.Equal(Shade.Blue, sample.Tint);
    }

    [Fact]
    public void A_list_is_indexed_from_zero_and_grows_from_a_script()
    {
        var result = env.DoString("local n = s.Numbers n:Add(40) n[1] = 21 return n[0], n[1], n.Count, n[3]");
        Assert.Equal(new object?[] { 10L, 21L, 4L, 40L }, result);
        Assert.Equal([10, 21, 30, 40], sample.Numbers);
    }

    [Fact]
    public void An_enumerator_walks_a_list()
    {
        var result = env.DoString("local e = s.Numbers:GetEnumerator() local total = 0 while e:MoveNext() do total = total + e.Current end return total");
        Assert.Equal(60L, result[0]);
    }

    [Fact]
    public void The_same_host_object_is_the_same_userdata()
    {
        env.Global.Set("again", sample);
        Assert.Equal(true, env.DoString("return rawequal(s, again)")[0]);
        Assert.Same(sample, env.Global.Get<Sample>("again"));
    }

    [Fact]
    public void A_host_exception_comes_back_to_the_host_as_the_same_object()
    {
        var thrown = Assert.Throws<InvalidOperationException>(() => env.DoString("s:Fail()"));
        Assert.Same(sample.LastThrown, thrown);
        Assert.True(sample.FinallyRan);
        var caught = env.DoString("local ok, e = pcall(s.Fail, s) return ok, e, e.Message, tostring(e)");
        Assert.Equal(false, caught[0]);
        Assert.Same(sample.LastThrown, caught[1]);
        Assert.Equal("host failure", caught[2]);
        Assert.Equal("System.InvalidOperationException: host failure", caught[3]);
    }

    [Fact]
    public async Task A_failing_host_function_unwinds_its_own_frames_before_the_script_sees_the_error()
    {
        Assert.Equal(100L, env.DoString("local n = 0 for i = 1, 100 do if not pcall(CS.LunetFixtures.Sample.FailHoldingGate) then n = n + 1 end end return n")[0]);
        var free = await Task.Run(() =>
        {
            var entered = Monitor.TryEnter(Sample.Gate, TimeSpan.FromSeconds(10));
            if (entered)
                Monitor.Exit(Sample.Gate);
            return entered;
        });
        Assert.True(free);
    }

    [Theory]
    [InlineData("return f:Visible(), f.Count", "visible", 3L)]
    [InlineData("return f.Hidden, f.Banned", null, null)]
    [InlineData("return CS.LunetFixtures.Marked.Hello(), CS.LunetFixtures.Marked.Banned", "hello", null)]
    public void Registration_decides_what_the_scripts_see(string chunk, object? first, object? second)
    {
        env.Global.Set("f", new Filtered());
        Assert.Equal(new[] { first, second }, env.DoString(chunk));
    }

    [Fact]
    public void Unregistered_classes_are_not_under_CS_but_their_objects_offer_public_members()
    {
        env.Global.Set("u", new Uri("http://127.0.0.1/path"));
        Assert.Equal(new object?[] { null, "/path" }, env.DoString("return CS.System and CS.System.Uri, u.AbsolutePath"));
    }

    [Fact]
    public void Struct_values_are_copies_that_compare_equal_and_mutate_in_place()
    {
        // The engine's colour is a plain struct of the binding (vectors travel as script tables instead).
        LuaRegistry.Register<Engine.Color>();
        var result = env.DoString("""
            local V = CS.Engine.Color
            local a = V(1, 2, 3, 4)
            local b = V(1, 2, 3, 4)
            local c = a + b
            c.r = 10
            return a == b, c.r, c.g, V().b
            """);
        Assert.Equal(new object?[] { true, 10.0, 4.0, 0.0 }, result);
    }
}
