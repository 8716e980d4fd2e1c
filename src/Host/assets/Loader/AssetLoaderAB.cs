using System.Collections;
using System.Globalization;
using Engine.Assets;
using com.framework.core;
using Engine;
using MavScript.Asset;
using Debug = Engine.Debug;

namespace MavScript;

/// <summary>
/// The loader of assets packed in bundles. Every load counts one reference on the asset's bundle and on each bundle it
/// depends on, loads the bundles not yet loaded (on-demand ones from the download folder, shipped ones from the updated
/// resource folder when a copy is there, else from the package), then the asset named by its hash in decimal. Bundles
/// whose count has fallen to zero are unloaded together in a sweep every 60 frames. Main thread only.
/// </summary>
public class AssetLoaderAB : AssetLoaderBase
{
    public const string ShaderAssetPath = "Assets/GameAsset/Shader/Role/Custom_PBR_RoleBattle.shader";

    private const string OverlappingLoadMessage = "'{0}.ab' 已经在异步加载，当前如果同步加载可能会导致异常，需要检测加载资源'{1}'的逻辑！！！";

    protected readonly Dictionary<uint, AssetBundleInfo> _assetInfos = new();
    protected readonly Dictionary<uint, AssetBundleData> _loadedBundles = new();
    protected readonly AssetDataPool<AssetBundleData> _abDataPool = new();
    protected readonly Dictionary<uint, ABPosEnum> _abPosDic = new();
    protected string res_version = "0";

    // Bundles whose archive a synchronous load took while their request was still opening the file: the record stays
    // until that request has completed, since it still fills the record.
    private readonly HashSet<uint> openedAhead = new();
    private readonly Action<uint> cacheMissingAsset;
    private readonly Action<uint> requestCaughtUp;
    private readonly Func<uint, bool> sweep;

    /// <param name="loads">The asynchronous loads the requests run on; the engine's own when none is given.</param>
    public AssetLoaderAB(IAsyncLoadSource? loads = null)
        : base(loads)
    {
        cacheMissingAsset = CacheMissingAsset;
        requestCaughtUp = bundle => openedAhead.Remove(bundle);
        sweep = SweepBundle;
    }

    /// <summary>
    /// Reads the local resource version, its manifest and its dependency file. A manifest that lists a bundle as both
    /// shipped and on demand fails the start. A version with neither a persistent nor a packaged manifest or
    /// dependency file is logged and starts with empty tables, so every load then completes with null.
    /// </summary>
    public override void Init()
    {
        base.Init();
        _assetInfos.Clear();
        _loadedBundles.Clear();
        _abDataPool.Clear();
        res_version = BuildHelp.ReadLocalResVersion();
        Debug.Log("res_version == " + res_version);
        ReadManifest();
        ReadDependencies();
        Debug.Log("AssetManager： AB模式 初始化完毕");
    }

    /// <summary>On frames that are multiples of 60: unloads the complete bundles nobody holds; the others wait for a later sweep.</summary>
    public override void CheckUnload() => SweepReadyToUnload(sweep);

    public override uint GetABHash(string assetPath)
    {
        if (_assetInfos.TryGetValue(GetAssetHash(assetPath), out var info))
            return info.inBundleName;
        Debug.LogError("assetPath not find abName :" + assetPath);
        return 0;
    }

    public override bool CheckResource(uint hash) => _assetInfos.ContainsKey(hash);

    /// <summary>Whether the bundle is of that kind and, when it comes on demand, downloaded.</summary>
    public override bool CheckABResource(uint bundleHash, ABPosEnum packEnum)
    {
        if (!_abPosDic.TryGetValue(bundleHash, out var kind) || kind != packEnum)
            return false;
        return kind != ABPosEnum.DynamicAB || NativeBridge.is_file_exists(DynamicBundlePath(bundleHash));
    }

    /// <summary>Loads the asset's bundles that are not complete, own bundle first, then the asset itself.</summary>
    public override void LoadResourceSync(uint assetHash, Type? type)
    {
        if (!_assetInfos.TryGetValue(assetHash, out var info))
        {
            Debug.LogError("本地文件找不到需要加载的bundle资源! path: " + GetAssetPath(assetHash));
            return;
        }

        foreach (var bundle in info.needLoaderBundles)
        {
            if (!_loadedBundles.TryGetValue(bundle, out var record))
                Debug.LogError("加载逻辑错误path:" + bundle);
            else if (record.AssetState != AssetState.LoadComplete)
                LoadBundleSync(bundle, assetHash);
        }

        LoadAssetSync(assetHash, type);
    }

    /// <summary>Requests the asset's missing bundles, last first, and the asset once every one of them is ready.</summary>
    public override void LoadResourceAsync(uint assetHash, Type? type, Action<uint> callback)
    {
        if (!_assetInfos.TryGetValue(assetHash, out var info))
        {
            Log.Error("LoadResourceAsync: 本地文件找不到需要加载的bundle资源! path:" + GetAssetPath(assetHash));
            callback(assetHash);
            return;
        }

        var bundles = info.needLoaderBundles;
        var readyCount = 0;
        var waiting = false;
        void BundleReady(uint bundle)
        {
            if (++readyCount == bundles.Length && waiting)
                LoadAssetAsync(assetHash, type, callback);
        }

        for (var i = bundles.Length - 1; i >= 0; i--)
        {
            if (!_loadedBundles.TryGetValue(bundles[i], out var record))
            {
                Log.Error("LoadResourceAsync: 加载逻辑错误path:" + bundles[i]);
                readyCount++;
            }
            else if (record.AssetState == AssetState.LoadComplete)
                readyCount++;
            else
                LoadBundleAsync(bundles[i], record, BundleReady);
        }

        waiting = true;
        if (readyCount == bundles.Length)
            LoadAssetAsync(assetHash, type, callback);
    }

    /// <summary>Adds references to the asset's bundle and to each bundle it depends on, making their records on first use.</summary>
    public override void SetLoadRef(uint assetHash, int count, int guid)
    {
        if (!_assetInfos.TryGetValue(assetHash, out var info))
        {
            Log.Error("SetLoadRef: 未找到 path 对象abData数据:" + GetAssetPath(assetHash));
            return;
        }

        foreach (var bundle in info.needLoaderBundles)
        {
            if (!_loadedBundles.TryGetValue(bundle, out var record))
                _loadedBundles[bundle] = record = NewRecord(bundle);
            record.referenceCount += count;
        }
    }

    public override EngineObject? GetAsset(uint assetHash)
    {
        if (!_assetInfos.TryGetValue(assetHash, out var info) || !_loadedBundles.TryGetValue(info.inBundleName, out var record))
            return null;
        return record.LoadedAssets.GetValueOrDefault(assetHash);
    }

    /// <summary>One reference less on each of the asset's bundles; those at zero wait for the next sweep.</summary>
    public override void UnLoadAsset(uint assetHash)
    {
        if (!_assetInfos.TryGetValue(assetHash, out var info))
        {
            Log.Error("AB UnLoadAsset 资源卸载失败，请检查路径：" + GetAssetPath(assetHash));
            return;
        }

        foreach (var bundle in info.needLoaderBundles)
        {
            if (!_loadedBundles.TryGetValue(bundle, out var record))
                continue;
            record.UnLoad();
            if (record.referenceCount <= 0)
                _readyUnloadAssets.Add(bundle);
        }
    }

    /// <summary>Forgets the tables and records; the archives are left to the end of the process (this runs when the application quits).</summary>
    public override void Release()
    {
        base.Release();
        _assetInfos.Clear();
        _loadedBundles.Clear();
        _abDataPool.Clear();
        openedAhead.Clear();
    }

    /// <summary>
    /// Loads the role shader now and calls back with every shader of its bundle (null when the shader, its bundle or
    /// the archive is missing). The load's handle is kept, so the shader bundle stays loaded for the whole run.
    /// </summary>
    public override IEnumerator LoadAllShaders(Action<Shader[]?>? callback, Action<float>? onProgress)
    {
        var hash = GetAssetHash(ShaderAssetPath);
        LoadSync(hash, typeof(Shader), (asset, _) => callback?.Invoke(asset is null ? null : BundleShaders(hash)), -1);
        yield break;
    }

    /// <summary>Loads one bundle now, whatever its record's state: a parked request of it is withdrawn and its waiters go on.</summary>
    private void LoadBundleSync(uint abName, uint assetHash)
    {
        if (!_loadedBundles.TryGetValue(abName, out var record))
        {
            Log.Error("未初始化AssetBundleData 数据" + abName);
            return;
        }

        switch (record.AssetState)
        {
            case AssetState.LoadComplete:
                Log.Info("资源已经加载完成：无需继续加载" + abName);
                break;
            case AssetState.Waiting:
                LoadArchive(record);
                record.AssetState = AssetState.LoadComplete;
                _requestProcessor.RemoveWaitingRequest(RequestType.Bundle, abName, true);
                Log.Error(string.Format(OverlappingLoadMessage, abName, GetAssetPath(assetHash)));
                break;
            case AssetState.Loading:
                // The engine finishes the running open and hands back its bundle: no second load of the file. The
                // request completes at its next poll with the same archive and still runs its completions.
                Log.Error(string.Format(OverlappingLoadMessage, abName, GetAssetPath(assetHash)));
                LoadArchive(record);
                HoldUntilRequestCompletes(abName);
                break;
            default:
                LoadArchive(record);
                break;
        }

        record.AssetState = AssetState.LoadComplete;
    }

    private void HoldUntilRequestCompletes(uint bundle)
    {
        if (_requestProcessor.FindRequest<BundleLoadRequest>(bundle) is not { } opening)
            return;
        openedAhead.Add(bundle);
        opening.LoadedAction += requestCaughtUp;
    }

    /// <summary>Loads the asset from its bundle's archive now and caches it, null included; a parked request of it is completed with it.</summary>
    private void LoadAssetSync(uint hash, Type? type)
    {
        if (!_assetInfos.TryGetValue(hash, out var info))
        {
            Log.Error("LoadAssetSync: 未找到 path 对象abData数据 " + GetAssetPath(hash));
            return;
        }

        if (!_loadedBundles.TryGetValue(info.inBundleName, out var record))
        {
            Log.Error(" LoadAssetSync : 未加载到内存中，请先load path:" + GetAssetPath(hash));
            return;
        }

        if (record.LoadedAssets.ContainsKey(hash) || record.AssetBundle is not { } archive)
            return;
        var asset = archive.LoadAsset(GetAssetPath(hash), type ?? typeof(EngineObject));
        if (asset is null)
            Debug.LogError("LoadAssetSync :同步加载Asset资源失败:" + GetAssetPath(hash));
        record.LoadedAssets[hash] = asset;
        WithdrawAssetRequest(hash);
    }

    private void LoadBundleAsync(uint bundleName, AssetBundleData record, Action<uint> loadedCallback)
    {
        switch (record.AssetState)
        {
            case AssetState.Waiting or AssetState.Loading:
                if (_requestProcessor.FindRequest<BundleLoadRequest>(bundleName) is { } pending)
                    pending.LoadedAction += loadedCallback;
                break;
            case AssetState.Ready:
                var request = _requestProcessor.PopLoadRequest<BundleLoadRequest>(RequestType.Bundle);
                request.RealPath = record.BundleFullPath ?? "";
                request.FileHash = bundleName;
                request.PoolData = record;
                request.LoadedAction = loadedCallback;
                _requestProcessor.StartRequest(request);
                break;
        }
    }

    private void LoadAssetAsync(uint hash, Type? type, Action<uint> loadedCallback)
    {
        if (!_assetInfos.TryGetValue(hash, out var info))
        {
            Log.Error("LoadAssetAsync: 未找到'" + GetAssetPath(hash) + "'资源的Bundle数据");
            return;
        }

        if (!_loadedBundles.TryGetValue(info.inBundleName, out var record))
        {
            Log.Error(string.Format("LoadAssetAsync: '{0}'资源所在的Bundle'{1}'未准备好，这里是逻辑问题！", GetAssetPath(hash), info.inBundleName));
            return;
        }

        if (record.LoadedAssets.ContainsKey(hash))
        {
            loadedCallback(hash);
            return;
        }

        if (_assetLoadState.TryGetValue(hash, out var state) && state is LoadState.Waiting or LoadState.Loading)
        {
            if (_requestProcessor.FindRequest<AssetLoadRequest>(hash) is { } pending)
                pending.LoadedAction += loadedCallback;
            return;
        }

        var request = _requestProcessor.PopLoadRequest<AssetLoadRequest>(RequestType.Asset);
        request.PoolData = record;
        // The failure is cached first, so later loads take the cached null without a new engine load.
        request.LoadedAction = cacheMissingAsset + loadedCallback;
        request.StateMap = _assetLoadState;
        request.AssetType = type;
        request.FileHash = hash;
        _requestProcessor.StartRequest(request);
    }

    private void WithdrawAssetRequest(uint hash)
    {
        if (!_assetLoadState.TryGetValue(hash, out var state))
            return;
        if (state == LoadState.Waiting)
        {
            _requestProcessor.RemoveWaitingRequest(RequestType.Asset, hash, true);
            Log.Info("'" + GetAssetPath(hash) + "'同步加载，删除了等待的异步请求");
        }
        else if (state == LoadState.Loading)
            Log.Info("'" + GetAssetPath(hash) + "'同步加载，删除了加载中的异步请求");
    }

    private void CacheMissingAsset(uint hash)
    {
        if (_assetInfos.TryGetValue(hash, out var info) && _loadedBundles.TryGetValue(info.inBundleName, out var record))
            record.LoadedAssets.TryAdd(hash, null);
    }

    private static void LoadArchive(AssetBundleData record)
    {
        var archive = AssetBundle.LoadFromFile(record.BundleFullPath);
        if (archive is null)
            Log.Error("同步加载AB失败 ： " + record.BundleName);
        record.SetAb(archive);
    }

    /// <summary>Unloads the bundle when nobody holds it and its load is over; true when it leaves the ready set.</summary>
    private bool SweepBundle(uint bundle)
    {
        if (!_loadedBundles.TryGetValue(bundle, out var record))
            return true;
        if (record.referenceCount > 0)
            return true;
        if (record.AssetState != AssetState.LoadComplete || openedAhead.Contains(bundle))
            return false;
        record.CheckIsAllUnload();
        _loadedBundles.Remove(bundle);
        _abDataPool.Push(record);
        return true;
    }

    private AssetBundleData NewRecord(uint bundle)
    {
        var record = _abDataPool.Pop();
        record.AssetState = AssetState.Ready;
        record.BundleFullPath = BundlePath(bundle);
        record.BundleName = bundle;
        return record;
    }

    private Shader[]? BundleShaders(uint hash)
    {
        if (!_assetInfos.TryGetValue(hash, out var info) || !_loadedBundles.TryGetValue(info.inBundleName, out var record))
            return null;
        return record.AssetBundle?.LoadAllAssets<Shader>();
    }

    private void ReadManifest()
    {
        var manifest = BuildHelp.ReadAssetBundleList(res_version);
        if (manifest is null)
        {
            Debug.LogError(MissingTableMessage(BuildHelp.GetRelativeManifestFilePath(res_version)));
            return;
        }

        foreach (var bundle in manifest.inpackBundles.Keys)
            _abPosDic[bundle] = ABPosEnum.StaticAB;
        foreach (var bundle in manifest.dynamicBundles)
        {
            if (!_abPosDic.TryAdd(bundle, ABPosEnum.DynamicAB))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "资源清单 {0} 有误: bundle {1} 既是包内资源又是动态资源", BuildHelp.GetManifestFileName(res_version), bundle));
        }

        foreach (var raw in manifest.rawFiles.Values)
            _rawHash2Name[raw.LocalPathHash] = raw.FileName;
        // The paths the game will hash number about the entries listed: the cache takes them without growing.
        NativeBridge.PathHashes.EnsureCapacity(manifest.inpackBundles.Count + manifest.dynamicBundles.Count + manifest.rawFiles.Count);
    }

    private void ReadDependencies()
    {
        var relative = BuildHelp.GetRelativeDepFilePath(res_version);
        var persistent = Path.Combine(MavConstDefine.persistentDataPath, relative);
        DependencieListBean dependencies;
        if (NativeBridge.is_file_exists(persistent))
            dependencies = DependencieListBean.Deserialize(persistent);
        else if (BuildHelp.ReadStreamingAssetBytes(relative) is { } bytes)
            dependencies = DependencieListBean.Deserialize(bytes);
        else
        {
            Debug.LogError(MissingTableMessage(relative));
            return;
        }

        foreach (var bean in dependencies.deps)
        {
            var info = new AssetBundleInfo(bean.bundleName, bean.dependencies);
            foreach (var asset in bean.assets)
            {
                if (!_assetInfos.TryAdd(asset, info))
                    Debug.LogError("存在相同的资源" + GetAssetPath(asset));
            }
        }
    }

    private string MissingTableMessage(string relative) =>
        "读取失败，以空表启动: " + relative + " res_version = " + res_version;

    /// <summary>The file of a bundle by the kind the manifest gives it; one the manifest does not list is taken from the package.</summary>
    private string BundlePath(uint bundle)
    {
        if (!_abPosDic.TryGetValue(bundle, out var kind))
        {
            Debug.LogError("???? ab 不在ablist内 ：" + bundle);
            return PackageBundlePath(bundle);
        }

        if (kind == ABPosEnum.DynamicAB)
            return DynamicBundlePath(bundle);
        var updated = Path.Combine(MavConstDefine.persistentDataPath, ResBundlePath(bundle));
        return NativeBridge.is_file_exists(updated) ? updated : PackageBundlePath(bundle);
    }

    private static string DynamicBundlePath(uint bundle) =>
        Path.Combine(MavConstDefine.persistentDataPath, string.Format(CultureInfo.InvariantCulture, "{0}/{1}{2}", MavSetting.playLoadFolder, bundle, MavSetting.bundleExtension));

    private static string PackageBundlePath(uint bundle) => Path.Combine(MavConstDefine.streamingAssetsPath, ResBundlePath(bundle));

    private static string ResBundlePath(uint bundle) =>
        string.Format(CultureInfo.InvariantCulture, "first_resouce/Res/{0}{1}", bundle, MavSetting.bundleExtension);
}
