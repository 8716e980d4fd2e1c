using Engine;
using Debug = Engine.Debug;

namespace MavScript;

/// <summary>
/// One <see cref="SceneObjectPool"/> per scene-object template, keyed by the template's path hash. Which templates
/// get pools ahead of time, with how many instances and which idle period, comes from the configuration asset.
/// Idle instances wait under the inactive "c_pool_root", which survives scene loads. Main thread only.
/// </summary>
public class SceneObjectPoolManager
{
    private const string PoolRootName = "c_pool_root";

    private readonly AssetDataPool<SceneObjectPool> _objPoolPool = new();
    private readonly AssetLoaderBase _assetLoader;
    private readonly Dictionary<uint, SceneObjectPool> _objPool_map = new();
    private Transform? _pool_root;
    private readonly HashSet<uint> _tmpDispose = new();
    private readonly AssetDataPool<SceneObjectPoolData> _goDataPool = new();
    private readonly AssetDataPool<PoolConfigInfo> _configInfoPool = new();
    private readonly Dictionary<uint, PoolConfigInfo> _configInfo_map = new();
    private int _initPoolCount;
    private bool _isInitFinish_initGame;
    private int _enterPoolCount;
    private bool _isInitFinish_enterGame;
    private readonly uint _assetHash;
    private int _configGUid;
    private bool initGameStarted;
    private bool enterGameStarted;

    public SceneObjectPoolManager(AssetLoaderBase assetLoader, uint assetHash)
    {
        _assetLoader = assetLoader;
        _assetHash = assetHash;
    }

    internal IReadOnlyDictionary<uint, SceneObjectPool> Pools => _objPool_map;

    internal bool IsInitFinishInitGame => _isInitFinish_initGame;

    internal bool IsInitFinishEnterGame => _isInitFinish_enterGame;

    /// <summary>Makes the pool root and reads the configuration asset synchronously.</summary>
    public void Initialize()
    {
        if (!_pool_root.IsAlive())
        {
            var root = new SceneObject(PoolRootName);
            root.SetActive(false);
            EngineObject.DontDestroyOnLoad(root);
            _pool_root = root.transform;
        }

        _configGUid = _assetLoader.LoadSync(_assetHash, typeof(AssetGoPoolConfigData), OnConfigLoaded, -1);
        foreach (var config in _configInfo_map.Values)
        {
            if (config._initType == AssetGoPoolInitType.OnInitGame)
                _initPoolCount++;
            else if (config._initType == AssetGoPoolInitType.OnEnterGame)
                _enterPoolCount++;
        }
    }

    /// <summary>Makes the launch pools; a second call does nothing.</summary>
    public void InitPool_InitGame() =>
        InitPools(ref initGameStarted, _initPoolCount, AssetGoPoolInitType.OnInitGame, MarkInitFinish_InitGame);

    /// <summary>Makes the enter-game pools; a second call does nothing.</summary>
    public void InitPool_EnterGame() =>
        InitPools(ref enterGameStarted, _enterPoolCount, AssetGoPoolInitType.OnEnterGame, MarkInitFinish_EnterGame);

    /// <summary>Ticks every pool and disposes those that hold nothing any more.</summary>
    public void Update()
    {
        foreach (var (hash, pool) in _objPool_map)
        {
            pool.Update();
            if (!pool.CheckCanDispose())
                continue;
            _tmpDispose.Add(hash);
            _objPoolPool.Push(pool);
        }

        foreach (var hash in _tmpDispose)
            _objPool_map.Remove(hash);
        _tmpDispose.Clear();
    }

    /// <summary>At quit: destroys every pool and lets go of the configuration asset; the pool root stays.</summary>
    public void Release()
    {
        _objPoolPool.Clear();
        _goDataPool.Clear();
        _configInfoPool.Clear();
        foreach (var pool in _objPool_map.Values)
            pool.Release();
        _objPool_map.Clear();
        _configInfo_map.Clear();
        _tmpDispose.Clear();
        _isInitFinish_initGame = false;
        _isInitFinish_enterGame = false;
        _initPoolCount = 0;
        _enterPoolCount = 0;
        _assetLoader.UnLoadGUid(_configGUid);
    }

    /// <summary>The template's pool; a new one (configured, or with the given values) starts loading its template.</summary>
    public SceneObjectPool GetObjectPool(uint assetHash, bool isSync, int initCount, float dampingTime)
    {
        if (_objPool_map.TryGetValue(assetHash, out var pool))
            return pool;
        if (!_configInfo_map.TryGetValue(assetHash, out var config))
        {
            config = _configInfoPool.Pop();
            config.Init(initCount, dampingTime, AssetGoPoolInitType.OnDynamic);
        }

        pool = NewSceneObjectPool(assetHash, config);
        _objPool_map[assetHash] = pool;
        if (isSync)
            pool.InitializeAssetSync(null);
        else
            pool.InitializeAssetAsync(null);
        return pool;
    }

    public int PopSingle(uint assetHash, LoadResourceCallback? callback, int gUid, float rollTime) =>
        GetObjectPool(assetHash, false, 0, rollTime).Pop(callback, gUid);

    public int PopSingleSync(uint assetHash, LoadResourceCallback? callback, int gUid) =>
        GetObjectPool(assetHash, true, 0, 0).PopSync(callback, gUid);

    public int[] PopMulti(uint assetHash, LoadResourceCallbackMulti? callback, int count, int[]? gUids) =>
        GetObjectPool(assetHash, false, 0, 0).PopMulti(callback, count, gUids);

    public int[] PopMultiSync(uint assetHash, LoadResourceCallbackMulti? callback, int count, int[]? gUids) =>
        GetObjectPool(assetHash, true, 0, 0).PopSyncMulti(callback, count, gUids);

    public void Preload(uint assetHash, int initCount, float dampingTime) =>
        GetObjectPool(assetHash, false, initCount, dampingTime).ChangeDampingTime(dampingTime);

    /// <summary>
    /// Gives an existing pool a new idle period from now; for a template without pool or configuration, registers an
    /// empty configuration with that period for the pool made later.
    /// </summary>
    public void CreateDynamicPool(uint assetHash, float time)
    {
        if (_objPool_map.TryGetValue(assetHash, out var pool))
        {
            pool.ChangeDampingTime(time);
            return;
        }

        if (_configInfo_map.ContainsKey(assetHash))
            return;
        var config = _configInfoPool.Pop();
        config.Init(0, time, AssetGoPoolInitType.OnDynamic);
        _configInfo_map[assetHash] = config;
    }

    public bool IsPopInstantiateGUid(uint assetHash, int gUid) =>
        _objPool_map.TryGetValue(assetHash, out var pool) && pool.IsPopInstantiateGUid(gUid);

    public void Push(uint assetHash, int gUid)
    {
        if (_objPool_map.TryGetValue(assetHash, out var pool))
            pool.Push(gUid);
        else
            Debug.LogError(string.Format(" check pool manager logic error : {0} {1}", assetHash, gUid));
    }

    /// <summary>A releasing pool's configuration goes back to the record pool unless it is a registered one.</summary>
    public void PushConfigInfo(uint assetHash, PoolConfigInfo configInfo)
    {
        if (_configInfo_map.ContainsKey(assetHash))
            return;
        _configInfoPool.Push(configInfo);
    }

    public AssetLoaderBase GetAssetLoader() => _assetLoader;

    public AssetDataPool<SceneObjectPoolData> GetSceneObjectDataPool() => _goDataPool;

    public Transform? GetRoot() => _pool_root;

    private void OnConfigLoaded(EngineObject? asset, int gUid)
    {
        if (asset is null)
        {
            Debug.LogError("SceneObjectPool 配置文件读取失败！！");
            return;
        }

        if (asset is not AssetGoPoolConfigData config)
            return;
        var paths = new Dictionary<uint, string>();
        for (var i = 0; i < config.Count; i++)
        {
            if (!config.GetKeyValue(i, out var path, out var info) || path is null || info is null)
                continue;
            var hash = _assetLoader.GetAssetHash(path);
            if (paths.TryAdd(hash, path))
                _configInfo_map[hash] = info;
            else
                Debug.LogError(string.Format("SceneObjectPool 配置路径哈希重复 hash = {0}: {1} 与 {2}，保留前者", hash, paths[hash], path));
        }
    }

    private void InitPools(ref bool started, int pending, AssetGoPoolInitType kind, Action<string?> finished)
    {
        if (started)
            return;
        started = true;
        if (pending <= 0)
            finished(null);
        else
            StartConfiguredPools(kind, finished);
    }

    /// <summary>
    /// Starts the pools of one kind in map order. A template that already has a pool made on demand keeps it and
    /// counts as loaded at once.
    /// </summary>
    private void StartConfiguredPools(AssetGoPoolInitType kind, Action<string?> finished)
    {
        var started = new List<(uint Hash, PoolConfigInfo Config)>();
        foreach (var (hash, config) in _configInfo_map)
        {
            if (config._initType == kind)
                started.Add((hash, config));
        }

        foreach (var (hash, config) in started)
        {
            if (_objPool_map.ContainsKey(hash))
            {
                finished(null);
                continue;
            }

            var pool = NewSceneObjectPool(hash, config);
            _objPool_map[hash] = pool;
            pool.InitializeAssetAsync(finished);
        }
    }

    private void MarkInitFinish_InitGame(string? path)
    {
        if (_initPoolCount-- > 1)
            return;
        _isInitFinish_initGame = true;
        Debug.LogWarning("启动游戏需要初始化得池子完成  发送消息给loading");
    }

    private void MarkInitFinish_EnterGame(string? path)
    {
        if (_enterPoolCount-- > 1)
            return;
        _isInitFinish_enterGame = true;
        Debug.LogWarning("进入游戏需要初始化得池子完成  发送消息给loading");
    }

    private SceneObjectPool NewSceneObjectPool(uint assetHash, PoolConfigInfo config)
    {
        var pool = _objPoolPool.Pop();
        pool.NewInit(assetHash, config, this);
        return pool;
    }
}
