using Engine;
using Lunet;

namespace Host.Tests.core.Utils;

/// <summary>The scripts reach the script-side helpers under "CS", the string helpers only as far as registered.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScriptSideHelpersReachTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LuaEnv env = new();

    public ScriptSideHelpersReachTests()
    {
        CoreScriptClasses.Register();
        NetScriptClasses.Register();
        UiScriptClasses.Register();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void Scripts_call_the_helpers_as_static_functions()
    {
        env.Global.Set("parent", new SceneObject("parent").transform);
        var result = env.DoString("""
            local fired = 0
            CS.Vey.YieldUtils.DelayActionWithOutContext(function() fired = fired + 1 end, 0)
            local same = CS.Vey.YieldUtils.WaitForSeconds(2) == CS.Vey.YieldUtils.WaitForSeconds(2)
            local hidden = pcall(function() return CS.Vey.StringUtils.IsNullOrEmpty('') end)
            CS.Vey.CommonUtils.DestroyAllChildren(parent)
            return CS.Vey.StringUtils.GetFormattedInt(12345), CS.Vey.StringUtils.S2Sec('1234'), same, hidden,
                CS.Vey.CommonUtils.IsTaskJumpMove(), CS.Vey.AnimatorUtils.GetTimelineAssetDuration(nil),
                CS.NetWorkUtils.CheckGameNetworkState(), CS.CommonHelper.GetMd5Hash('')
            """);

        Assert.Equal(new object?[] { "12.3K", "1,234", true, false, false, 0.0, false, "d41d8cd98f00b204e9800998ecf8427e" }, result);
    }

    [Fact]
    public void Scripts_gather_values_into_a_list_and_print_their_own_stack_text()
    {
        using var log = new LogCapture();
        Log.SetLogSwitcher(false, false, false);

        var list = env.DoString("return CS.CommonHelper.luaGetParamsList(1, 'two', true)")[0];
        CommonHelper.PrintLuaStack(env, "before");
        env.DoString("function GetStackTrace() return 'stack text' end");
        CommonHelper.PrintLuaStack(env, "at");
        env.DoString("function GetStackTrace() return 42 end");
        CommonHelper.PrintLuaStack(env, "odd");

        Assert.Equal(new object?[] { 1L, "two", true }, Assert.IsType<List<object?>>(list));
        Assert.Equal(["at stack text", "odd "], log.Conditions);
    }

    [Fact]
    public void A_typewriter_holds_its_label_and_starts_nothing()
    {
        var label = new SceneObject("label", typeof(RectTransform)).AddComponent<Engine.UI.GlyphLabel>();

        var typewriter = CommonHelper.GetTextTypewriter(label);
        run.Frame(0.1);

        Assert.Same(label, typewriter._TextText);
        Assert.Equal(0, Engine.Tweening.Tweens.activeCount);
    }

    [Fact]
    public void Durations_closer_than_fifteen_thousandths_compare_equal_and_hash_alike()
    {
        var comparer = new Vey.FloatComparer();

        Assert.True(comparer.Equals(1f, 1.014f));
        Assert.False(comparer.Equals(1f, 1.02f));
        Assert.Equal(comparer.GetHashCode(1f), comparer.GetHashCode(1.014f));
        Assert.Equal(comparer.GetHashCode(1f), comparer.GetHashCode(500f));
    }
}
