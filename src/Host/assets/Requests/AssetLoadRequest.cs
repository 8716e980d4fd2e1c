using System.Globalization;
using Engine;

namespace MavScript.Asset;

/// <summary>Loads one asset, named by its hash in decimal, from the archive in its bundle's record.</summary>
public sealed class AssetLoadRequest : LoadRequest
{
    private readonly IAsyncLoadSource loads;
    private IAsyncLoad<EngineObject>? _asyncOperation;

    public AssetLoadRequest(IAsyncLoadSource loads) => this.loads = loads;

    /// <summary>The loader's table of pending asset states, kept current by the request.</summary>
    public Dictionary<uint, LoadState>? StateMap { get; set; }

    /// <summary>The engine type to load; any object when none is known.</summary>
    public Type? AssetType { get; set; }

    public override RequestType RequestType => RequestType.Asset;

    public override void Wait()
    {
        State = LoadState.Waiting;
        WriteState();
    }

    /// <summary>Without an archive the request is done at once and completes, with no asset, at the next update.</summary>
    public override void Load()
    {
        if (PoolData is AssetBundleData { AssetBundle: { } archive })
        {
            _asyncOperation = loads.LoadAssetAsync(archive, FileHash.ToString(CultureInfo.InvariantCulture), AssetType ?? typeof(EngineObject));
            State = LoadState.Loading;
        }
        else
        {
            Log.Error("'" + RealPath + "'所在的Bundle为null，加载资源失败");
            State = LoadState.Loaded;
        }

        WriteState();
    }

    public override void Update()
    {
        if (State == LoadState.Loading && _asyncOperation is { isDone: true })
            State = LoadState.Loaded;
    }

    public override void Loaded()
    {
        WriteState();
        if (_asyncOperation?.result is { } asset && PoolData is AssetBundleData record)
            record.LoadedAssets[FileHash] = asset;
        else
            Debug.LogError("'" + RealPath + "'资源加载失败");
        RunLoadedAction();
    }

    public override void Clear()
    {
        base.Clear();
        StateMap = null;
        AssetType = null;
        _asyncOperation = null;
    }

    private void WriteState()
    {
        if (StateMap is not null)
            StateMap[FileHash] = State;
    }
}
