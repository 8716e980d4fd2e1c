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
}
