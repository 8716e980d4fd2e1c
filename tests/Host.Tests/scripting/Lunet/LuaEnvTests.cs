using System.Text;
using Lunet;

namespace Host.Tests.scripting.Lunet;

public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    private static LuaEnv.CustomLoaderPlus Plus(string module, byte[] buffer, int length) =>
        (ref string path, out byte[]? found, out int count) =>
        {
            var known = path == module;
            found = known ? buffer : null;
            count = known ? length : 0;
            return known;
        };

    private static LuaEnv.CustomLoader Plain(string module, string text) =>
        (ref string path) => path == module ? Encoding.UTF8.GetBytes(text) : null;

    [Fact]
    public void A_loader_plus_with_count_zero_yields_an_empty_chunk()
    {
        env.AddLoader(Plus("empty", new byte[64], 0));
        Assert.Equal(new object?[] { true, true }, env.DoString("return require('empty'), package.loaded.empty"));
    }

    [Fact]
    public void A_loader_plus_compiles_only_the_valid_prefix_of_its_buffer()
    {
        var text = Encoding.UTF8.GetBytes("return 'prefix' @@ not lua at all @@");
        env.AddLoader(Plus("prefixed", text, "return 'prefix'".Length));
        Assert.Equal("prefix", env.DoString("return require('prefixed')")[0]);
    }

    [Fact]
    public void A_loader_plus_wins_over_a_plain_loader_added_before_it()
    {
        env.AddLoader(Plain("shared", "return 'plain'"));
        env.AddLoader(Plus("shared", Encoding.UTF8.GetBytes("return 'plus'"), "return 'plus'".Length));
        env.AddLoader(Plain("only_plain", "return 'plain'"));
        Assert.Equal(new object?[] { "plus", "plain" }, env.DoString("return (require('shared')), (require('only_plain'))"));
    }

    [Fact]
    public void The_loader_chunk_is_named_after_the_path_the_loader_gives()
    {
        env.AddLoader((ref string path) =>
        {
            path = "renamed/" + path;
            return Encoding.UTF8.GetBytes("return debug.getinfo(1, 'S').source");
        });
        Assert.Equal("@renamed/mod", env.DoString("return require('mod')")[0]);
    }

    [Theory]
    [InlineData("nowhere", "no such file 'nowhere' in CustomLoaders!")]
    [InlineData("broken", "error loading module broken from CustomLoader, broken:1:")]
    [InlineData("throws", "loader failed to read")]
    [InlineData("binary", "error loading module binary from CustomLoader, ")]
    [InlineData("binary", "attempt to load a binary chunk (mode is 't')")]
    public void Require_reports_what_the_host_loaders_say(string module, string expected)
    {
        env.AddLoader(Plain("broken", "return ("));
        env.AddLoader((ref string path) => path == "throws" ? throw new IOException("loader failed to read") : null);
        env.AddLoader((ref string path) => path == "binary" ? BinaryChunk() : null);
        var error = Assert.Throws<LuaException>(() => env.DoString($"require('{module}')"));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_binary_chunk_is_refused_by_DoString()
    {
        var error = Assert.Throws<LuaException>(() => env.DoString(BinaryChunk()));
        Assert.Contains("attempt to load a binary chunk", error.Message);
    }

    [Fact]
    public void Socket_and_socket_core_are_the_same_module_and_CS_is_the_class_root()
    {
        var result = env.DoString("local a, b = require('socket.core'), require('socket') return rawequal(a, b), type(a), rawequal(require('CS'), CS), type(require('pb'))");
        Assert.Equal(new object?[] { true, "table", true, "table" }, result);
    }

    [Fact]
    public void The_built_in_searcher_runs_before_the_host_loaders()
    {
        env.AddLoader(Plain("pb", "return 'shadowed'"));
        Assert.Equal("table", env.DoString("return type(require('pb'))")[0]);
    }

    [Fact]
    public void DoString_runs_in_a_given_environment_table()
    {
        var sandbox = env.NewTable();
        sandbox.Set("x", 5);
        Assert.Equal(5L, env.DoString("y = x return x", "sandboxed", sandbox)[0]);
        Assert.Equal(5L, sandbox.Get<long>("y"));
        Assert.Null(env.Global.Get<object>("y"));
    }

    [Fact]
    public void A_script_error_is_raised_with_its_text_and_a_traceback()
    {
        var error = Assert.Throws<LuaException>(() => env.DoString("local function inner() error('bad thing') end inner()", "named"));
        Assert.StartsWith("[string \"named\"]:1: bad thing", error.Message);
        Assert.Contains("stack traceback:", error.Message);
    }

    [Fact]
    public void Memory_reports_kilobytes_in_use()
    {
        var before = env.Memory;
        env.DoString("big = {} for i = 1, 100000 do big[i] = i end");
        Assert.InRange(before, 1, 1024);
        Assert.True(env.Memory > before + 1000);
    }

    [Fact]
    public void A_native_library_built_beside_the_interpreter_serves_every_environment_that_does_not_ask_otherwise()
    {
        var built = Directory.EnumerateFiles(AppContext.BaseDirectory, "liblunet.so", SearchOption.AllDirectories).Any();
        using var managed = new LuaEnv(LuaEnv.HostCallPath.Managed);

        Assert.Equal(built ? LuaEnv.HostCallPath.Native : LuaEnv.HostCallPath.Managed, env.CallPath);
        Assert.Equal(LuaEnv.HostCallPath.Managed, managed.CallPath);
    }

    private byte[] BinaryChunk()
    {
        env.DoString("dumped = string.dump(function() return 1 end)");
        return env.Global.Get<byte[]>("dumped");
    }

    [Fact]
    public void A_chunk_environment_from_another_environment_is_refused()
    {
        using var other = new LuaEnv();
        var foreign = other.NewTable();

        Assert.Throws<InvalidOperationException>(() => env.DoString("return x", "chunk", foreign));
        Assert.Equal(new object?[] { 2L }, env.DoString("return 1 + 1"));
    }
}
