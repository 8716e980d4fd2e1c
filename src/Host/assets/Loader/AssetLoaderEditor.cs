using Engine;
using MavScript.Asset;
using Debug = Engine.Debug;

namespace MavScript;

/// <summary>
/// The loader of a development layout that takes assets straight from the project: one counted record per asset, and
/// every asynchronous load completes on the frame after it starts. It attaches no object, so every load it serves
/// completes with null. Nothing in the host creates it. Main thread only.
/// </summary>
public class AssetLoaderEditor : AssetLoaderBase
{
    protected readonly AssetDataPool<AssetDataBaseObject> _assetDataBaseObjPool = new();
    protected readonly Dictionary<uint, AssetDataBaseObject> _loadedAssetMap = new();

    private readonly Func<uint, bool> sweep;

    public AssetLoaderEditor() => sweep = SweepRecord;

    public override void Init()
    {
        base.Init();
        _assetDataBaseObjPool.Clear();
        _loadedAssetMap.Clear();
        Debug.Log("AssetManager： AssetDataBase模式 初始化完毕");
    }

    /// <summary>On frames that are multiples of 60: lets go of the complete records nobody holds; the others wait for a later sweep.</summary>
    public override void CheckUnload() => SweepReadyToUnload(sweep);

    /// <summary>Whether a file exists at the hash in decimal, taken as a path relative to the working folder.</summary>
    public override bool CheckResource(uint hash) => File.Exists(GetAssetPath(hash));

    public override void LoadResourceSync(uint assetHash, Type? type)
    {
        if (!_loadedAssetMap.TryGetValue(assetHash, out var record))
        {
            Debug.LogError("AssetLoaderEditor.LoadResourceSync 加载逻辑错误 path : " + GetAssetPath(assetHash));
            return;
        }

        record.AssetState = AssetState.LoadComplete;
    }

    public override void LoadResourceAsync(uint assetHash, Type? type, Action<uint> callback)
    {
        if (!_loadedAssetMap.TryGetValue(assetHash, out var record))
        {
            Debug.LogError("AssetLoaderEditor.LoadResourceAsync 加载逻辑错误 path:" + GetAssetPath(assetHash));
            return;
        }

        switch (record.AssetState)
        {
            case AssetState.Waiting or AssetState.Loading:
                if (_requestProcessor.FindRequest<EditorLoadRequest>(assetHash) is { } pending)
                    pending.LoadedAction += callback;
                break;
            case AssetState.Ready:
                StartEditorRequest(assetHash, type, record, callback);
                break;
            default:
                callback(assetHash);
                break;
        }
    }

    public override void SetLoadRef(uint assetHash, int count, int guid)
    {
        if (!_loadedAssetMap.TryGetValue(assetHash, out var record))
        {
            record = _assetDataBaseObjPool.Pop();
            record.AssetState = AssetState.Ready;
            _loadedAssetMap[assetHash] = record;
        }

        record.refCount += count;
    }

    public override EngineObject? GetAsset(uint assetHash)
    {
        if (_loadedAssetMap.TryGetValue(assetHash, out var record))
            return record.Asset;
        Debug.LogError("AssetLoaderEditor.GetAsset 未加载到内存中，请先load : " + GetAssetPath(assetHash));
        return null;
    }

    public override void UnLoadAsset(uint assetHash)
    {
        if (!_loadedAssetMap.TryGetValue(assetHash, out var record))
            return;
        record.UnLoad();
        if (record.refCount < 1)
            _readyUnloadAssets.Add(assetHash);
    }

    public override void Release()
    {
        base.Release();
        _assetDataBaseObjPool.Clear();
        _loadedAssetMap.Clear();
    }

    /// <summary>An editor request for the hash; parked, it leaves the record Ready (the editor request keeps the base wait).</summary>
    private void StartEditorRequest(uint assetHash, Type? type, AssetDataBaseObject record, Action<uint> callback)
    {
        var request = _requestProcessor.PopLoadRequest<EditorLoadRequest>(RequestType.Editor);
        request.AssetType = type;
        request.RealPath = GetAssetPath(assetHash);
        request.FileHash = assetHash;
        request.PoolData = record;
        request.LoadedAction = callback;
        _requestProcessor.StartRequest(request);
    }

    /// <summary>True when the hash leaves the ready set: loaded again meanwhile, or complete and let go.</summary>
    private bool SweepRecord(uint hash)
    {
        if (!_loadedAssetMap.TryGetValue(hash, out var record))
            return false;
        if (record.refCount > 0)
            return true;
        if (record.AssetState != AssetState.LoadComplete)
            return false;
        record.CheckUnload(GetAssetPath(hash));
        _loadedAssetMap.Remove(hash);
        _assetDataBaseObjPool.Push(record);
        return true;
    }
}
