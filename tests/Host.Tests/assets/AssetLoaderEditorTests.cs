using Engine;
using MavScript;
using TestSupport;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class AssetLoaderEditorTests : IDisposable
{
    private const uint Hash = 321;

    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();
    private readonly CountingEditorLoader loader = new();
    private readonly List<(int GUid, EngineObject? Asset, int Frame)> answers = new();

    public AssetLoaderEditorTests() => loader.Init();

    public void Dispose()
    {
        loader.Release();
        logs.Dispose();
    }

    [Fact]
    public void An_asynchronous_load_completes_on_the_next_frame_with_null()
    {
        Frames(3);

        var gUid = LoadAsync();
        Assert.Empty(answers);
        Frames(1);

        Assert.Equal([(gUid, (EngineObject?)null, 4)], answers);
        Assert.Contains("AssetManager： AssetDataBase模式 初始化完毕", logs.Conditions);
    }

    [Fact]
    public void Two_loads_of_one_hash_in_one_frame_make_one_request_and_both_waiters_are_called()
    {
        var first = LoadAsync();
        var second = LoadAsync();
        Frames(1);

        Assert.Equal(1, loader.AsyncLoads);
        Assert.Equal([first, second], answers.Select(answer => answer.GUid));
    }

    [Fact]
    public void A_record_released_and_loaded_again_before_the_sweep_stays()
    {
        var first = LoadAsync();
        Frames(2);
        loader.UnLoadGUid(first);
        Assert.Contains(Hash, loader.ReadyToUnload);

        LoadAsync();
        Frames(60);

        Assert.True(loader.Holds(Hash));
        Assert.Empty(loader.ReadyToUnload);
    }

    [Fact]
    public void A_complete_record_nobody_holds_goes_at_the_sweep()
    {
        var gUid = loader.LoadSync(Hash, typeof(EngineObject), Answer, -1);
        Assert.Single(answers);
        loader.UnLoadGUid(gUid);

        Frames(59);
        Assert.True(loader.Holds(Hash));
        Frames(1);

        Assert.False(loader.Holds(Hash));
        Assert.Empty(loader.ReadyToUnload);
        Assert.Contains("没有asset资源 ！！！:" + Hash, logs.Conditions);
    }

    [Fact]
    public void A_record_at_zero_still_loading_waits_for_the_sweep_after_it_completes()
    {
        Frames(59);
        var gUid = LoadAsync();
        loader.UnLoadGUid(gUid);

        Frames(1);
        Assert.Contains(Hash, loader.ReadyToUnload);
        Assert.True(loader.Holds(Hash));
        Frames(60);

        Assert.False(loader.Holds(Hash));
        Assert.Empty(loader.ReadyToUnload);
    }

    [Fact]
    public void Loads_out_of_call_order_are_logged()
    {
        loader.LoadResourceSync(Hash, null);
        loader.LoadResourceAsync(Hash, null, _ => { });
        Assert.Null(loader.GetAsset(Hash));

        Assert.Contains("AssetLoaderEditor.LoadResourceSync 加载逻辑错误 path : " + Hash, logs.Conditions);
        Assert.Contains("AssetLoaderEditor.LoadResourceAsync 加载逻辑错误 path:" + Hash, logs.Conditions);
        Assert.Contains("AssetLoaderEditor.GetAsset 未加载到内存中，请先load : " + Hash, logs.Conditions);
    }

    private int LoadAsync() => loader.LoadAsync(Hash, typeof(EngineObject), Answer, -1);

    private void Answer(EngineObject? asset, int gUid) => answers.Add((gUid, asset, Time.frameCount));

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            run.Frame();
            loader.Update();
        }
    }

    private sealed class CountingEditorLoader : AssetLoaderEditor
    {
        public int AsyncLoads { get; private set; }

        public IReadOnlyCollection<uint> ReadyToUnload => _readyUnloadAssets;

        public bool Holds(uint hash) => _loadedAssetMap.ContainsKey(hash);

        public override void LoadResourceAsync(uint assetHash, Type? type, Action<uint> callback)
        {
            AsyncLoads++;
            base.LoadResourceAsync(assetHash, type, callback);
        }
    }
}
