using Lunet;
using LunetFixtures;

namespace Host.Tests.scripting.Lunet;

public abstract class ExtensionMethodTests : IDisposable
{
    private readonly LuaEnv env;

    /// <summary>The same cases through the native trampoline and through the managed path.</summary>
    public sealed class Native() : ExtensionMethodTests(LuaEnv.HostCallPath.Native);

    public sealed class Managed() : ExtensionMethodTests(LuaEnv.HostCallPath.Managed);

    protected ExtensionMethodTests(LuaEnv.HostCallPath path)
    {
        env = new LuaEnv(path);
        LuaRegistry.Register(typeof(LockedGadget), nameof(Gadget.Size));
        LuaRegistry.RegisterExtensionMethods(typeof(GadgetExtensions));
        env.Global.Set("g", new Gadget());
        env.Global.Set("large", new LargeGadget());
        env.Global.Set("locked", new LockedGadget());
    }

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("return g:Describe(1)", "own int")]
    [InlineData("local r = {} for i = 1, 2 do r[i] = g:Describe(i) .. '/' .. g:Describe('x') .. '/' .. g.Describe(large, 'y') end return table.concat(r, ',')",
        "own int/extension string/extension string,own int/extension string/extension string")]
    [InlineData("return g:Describe('x')", "extension string")]
    [InlineData("return large:Describe('x')", "extension string")]
    [InlineData("g:Grow(3) return tostring(g.Size)", "5")]
    [InlineData("g:Grow() return tostring(g.Size)", "3")]
    [InlineData("local half, rest = large:Halves() return half .. '+' .. rest", "1+1")]
    public void Extension_methods_are_methods_of_the_extended_objects(string chunk, string expected) =>
        Assert.Equal(expected, env.DoString(chunk)[0]);

    [Theory]
    [InlineData("return locked:Grow()")]
    [InlineData("return g:Same()")]
    [InlineData("return g:NotAGadget()")]
    public void Filtered_types_generic_methods_and_other_extended_types_get_nothing(string chunk) =>
        Assert.Throws<LuaException>(() => env.DoString(chunk));

    [Fact]
    public void Only_static_classes_carry_extension_methods() =>
        Assert.Throws<ArgumentException>(() => LuaRegistry.RegisterExtensionMethods(typeof(Gadget)));

    [Fact]
    public void A_wrong_argument_names_the_extension_overloads_without_their_object()
    {
        var error = Assert.Throws<LuaException>(() => env.DoString("return g:Describe({})"));
        Assert.Contains("Describe(String)", error.Message);
        Assert.DoesNotContain("Describe(Gadget", error.Message);
    }
}
