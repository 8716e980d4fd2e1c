using Engine;
using Lunet;
using MavScript;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class AssetManagerScriptTests : IDisposable
{
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;
    private readonly AssetManagerRig rig = new((AssetManagerRig.PooledPath, 1, 60, AssetGoPoolInitType.OnInitGame));
    private readonly LuaModule module;

    public AssetManagerScriptTests()
    {
        module = new LaunchModuleManager().Add<LuaModule>();
        Env.Global.Set("assets", rig.Manager);
        Env.Global.Set("dataHash", (long)AssetManagerRig.DataHash);
        Env.Global.Set("shipHash", (long)AssetManagerRig.TemplateHash);
    }

    private LuaEnv Env => module.Env!;

    public void Dispose()
    {
        Env.Dispose();
        LaunchModuleManager.Instance = previousManager;
        rig.Dispose();
    }

    [Fact]
    public void Scripts_load_a_data_asset_and_three_instances_by_type_name_and_give_every_handle_back()
    {
        Env.DoString("""
            answers = {}
            assets:SetLuaLoad(
                function(asset, gUid) answers[#answers + 1] = { asset = asset, gUid = gUid } end,
                function(objects, gUids) instances = { objects = objects, gUids = gUids } end)
            dataHandle = assets:GetNewGUid(dataHash)
            assets:LoadAsyncLua(dataHash, 'EffectDesDataList', dataHandle)
            assets:LoadAsyncLua(shipHash, 'Engine.SceneObject', 3, nil)
            assets._objectPoolManager:InitPool_InitGame()
            """);
        Assert.Equal(0L, Env.DoString("return #answers")[0]);

        rig.Until(() => Env.DoString("return #answers == 1 and instances ~= nil")[0] is true, "both callbacks");

        var answer = Env.DoString("return answers[1].asset, answers[1].gUid == dataHandle, instances.objects.Length, instances.gUids.Length");
        var list = Assert.IsType<EffectDesDataList>(answer[0]);
        Assert.True(list.ContainsKey("hit"));
        Assert.Equal(new object?[] { true, 3L, 3L }, answer[1..]);
        Assert.Equal(1, rig.References(AssetManagerRig.DataBundle));
        Assert.True(rig.Pools.IsInitFinishInitGame);

        Env.DoString("""
            assets:UnLoadGUid(dataHandle)
            for i = 0, instances.gUids.Length - 1 do assets:UnLoadGUid(instances.gUids[i]) end
            """);

        Assert.Equal(0, rig.References(AssetManagerRig.DataBundle));
        Assert.Equal(3, rig.Pool(AssetManagerRig.TemplateHash)!.IdleCount);
        Assert.Equal(0, rig.Pool(AssetManagerRig.TemplateHash)!.OutCount);
    }

    [Fact]
    public void The_generic_loads_and_the_shader_routine_are_not_offered_to_the_scripts()
    {
        var offered = Env.DoString("""
            local function has(name) return pcall(function() return assets[name] end) and assets[name] ~= nil end
            return has('LoadSync'), has('LoadAsync'), has('LoadAllShaders'), has('LoadSyncLua'), assets._assetUseType ~= nil
            """);

        Assert.Equal(new object?[] { false, false, false, true, true }, offered);
    }
}
