using Engine;
using MavScript;
using MavScript.Asset;

namespace Host.Tests.assets;

/// <summary>
/// A loader whose asynchronous loads are bundle requests over fake operations, one per asset hash at
/// "bundles/" + hash; the assets it gives are those the test puts in <see cref="Assets"/>.
/// </summary>
internal sealed class TestLoader : AssetLoaderBase
{
    public TestLoader(FakeAsyncLoads loads)
        : base(loads)
    {
        Loads = loads;
        Init();
    }

    public FakeAsyncLoads Loads { get; }

    public List<uint> Started { get; } = new();

    public Dictionary<uint, int> References { get; } = new();

    public Dictionary<uint, EngineObject> Assets { get; } = new();

    /// <summary>Hashes whose loads complete inside <see cref="LoadResourceAsync"/>, as a loader does for what it holds already.</summary>
    public HashSet<uint> Ready { get; } = new();

    public int LoadingLength => _loadingLen;

    public IEnumerable<uint> Queued => _queue.Select(record => record.assetHash);

    public int CachedPaths => _assetPath2Hash.Count;

    public int LastHandle
    {
        set => _gUid = value;
    }

    public void AddRawFile(uint hash, string name) => _rawHash2Name[hash] = name;

    /// <summary>Finishes the fake bundle load of the hash; its completion comes with the next <see cref="AssetLoaderBase.Update"/>.</summary>
    public void Finish(uint hash) => Loads.Bundle("bundles/" + hash).Finish();

    public override void SetLoadRef(uint assetHash, int count, int guid) => References[assetHash] = References.GetValueOrDefault(assetHash) + count;

    public override void UnLoadAsset(uint assetHash) => References[assetHash] = References.GetValueOrDefault(assetHash) - 1;

    public override EngineObject? GetAsset(uint assetHash) => Assets.GetValueOrDefault(assetHash);

    public override void LoadResourceSync(uint assetHash, Type? type) => Started.Add(assetHash);

    public override void LoadResourceAsync(uint assetHash, Type? type, Action<uint> callback)
    {
        Started.Add(assetHash);
        if (Ready.Contains(assetHash))
        {
            callback(assetHash);
            return;
        }

        var request = _requestProcessor.PopLoadRequest<BundleLoadRequest>(RequestType.Bundle);
        request.FileHash = assetHash;
        request.RealPath = "bundles/" + assetHash;
        request.PoolData = new AssetBundleData();
        request.LoadedAction = callback;
        _requestProcessor.StartRequest(request);
    }
}
