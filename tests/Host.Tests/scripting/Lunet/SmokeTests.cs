using Lunet;

namespace Host.Tests.scripting.Lunet;

public class SmokeTests
{
    [Fact]
    public void Basics()
    {
        using var env = new LuaEnv();
        var r = env.DoString("return 1 + 2, 'x', 2.5, true, nil, {}");
        Assert.Equal(typeof(long), r[0]!.GetType());
        Assert.Equal(3L, r[0]);
        Assert.Equal("x", r[1]);
        Assert.Equal(2.5, r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        Assert.IsType<LuaTable>(r[5]);
        env.DoString("function add(a, b) return a + b end");
        var f = env.Global.Get<LuaFunction>("add");
        Assert.Equal(5L, f.Call(2, 3)[0]);
        Assert.Equal(7, f.Func<int, int, int>(3, 4));
        var d = f.Cast<Func<double, double, double>>();
        Assert.Equal(1.5, d(1, 0.5));
        Assert.Same(d, f.Cast<Func<double, double, double>>());
        f.Prepare(out var oldTop, out var err);
        f.PushNumber(1);
        f.PushNumber(2);
        Assert.Equal(3.0, f.EndCall(oldTop, err, 2));
        var ex = Assert.Throws<LuaException>(() => env.DoString("error('boom')"));
        Assert.Contains("boom", ex.Message);
        var t = env.DoString("return require('socket') == require('socket.core'), CS == require('CS')");
        Assert.Equal(true, t[0]);
        Assert.Equal(true, t[1]);
    }
}
