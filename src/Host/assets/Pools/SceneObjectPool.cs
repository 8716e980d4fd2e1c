using Engine;
using Debug = Engine.Debug;

namespace MavScript;

/// <summary>
/// The instances of one scene-object template. It loads the template once through the loader, hands out instances
/// under handles of the loader's counter (queued while the template loads), takes them back on release, destroys
/// at most <see cref="__ROLL_BACK_COUNT__"/> idle instances per idle period of real time, and owns every instance.
/// </summary>
public class SceneObjectPool : AssetPoolDataBase
{
    public const int __ROLL_BACK_COUNT__ = 5;

    private string? _assetPath = "";
    private uint _assetHash;
    private PoolConfigInfo? _configInfo;
    private SceneObjectPoolManager? _poolManager;
    private readonly Stack<SceneObject> _unUsedObjects = new();
    private readonly Dictionary<int, SceneObject> _usedObjects = new();
    private int _initGUid = -1;
    private SceneObject? _asset;
    private bool _isInitFinish;
    private float _initDampingTime;
    private float _dampingTime;
    private readonly List<SceneObjectPoolData> _request = new();
    private readonly List<(LoadResourceCallback? Callback, int GUid, SceneObject? Obj)> _callbackCache1 = new(8);
    private readonly List<(LoadResourceCallbackMulti? Callback, int[] GUids, EngineObject?[] Objs)> _callbackCache2 = new(8);

    private static float Now => Time.realtimeSinceStartup;

    private AssetLoaderBase Loader => _poolManager!.GetAssetLoader();

    internal bool IsLoaded => _isInitFinish;

    internal int IdleCount => _unUsedObjects.Count;

    internal int OutCount => _usedObjects.Count;

    internal float NextShrinkTime => _dampingTime;

    public void NewInit(uint assetHash, PoolConfigInfo poolConfig, SceneObjectPoolManager poolManager)
    {
        _assetHash = assetHash;
        _configInfo = poolConfig;
        _poolManager = poolManager;
        _assetPath ??= "";
        _initDampingTime = poolConfig._dampingTime;
        _dampingTime = Now + _initDampingTime;
    }

    public void InitializeAssetAsync(Action<string?>? action) =>
        _initGUid = Loader.LoadAsync(_assetHash, typeof(SceneObject), (asset, _) => OnAssetLoaded(asset, action), -1);

    public void InitializeAssetSync(Action<string?>? action) =>
        _initGUid = Loader.LoadSync(_assetHash, typeof(SceneObject), (asset, _) => OnAssetLoaded(asset, action), -1);

    public int Pop(LoadResourceCallback? cb, int gUid)
    {
        ResetDampingTime();
        if (gUid <= 0)
            gUid = Loader.GetNewGUid(_assetHash);
        if (_isInitFinish)
        {
            var instance = RealPopOne(gUid);
            cb?.Invoke(instance, gUid);
            return gUid;
        }

        var record = _poolManager!.GetSceneObjectDataPool().Pop();
        record.Init(cb, gUid);
        _request.Add(record);
        return gUid;
    }

    /// <summary>A given handle array is used as it is, whatever <paramref name="count"/> says.</summary>
    public int[] PopMulti(LoadResourceCallbackMulti? cb, int count, int[]? gUids)
    {
        ResetDampingTime();
        if (gUids is null)
        {
            gUids = new int[Math.Max(count, 0)];
            for (var i = 0; i < gUids.Length; i++)
                gUids[i] = Loader.GetNewGUid(_assetHash);
        }

        if (_isInitFinish)
        {
            var instances = RealPopMulti(gUids);
            cb?.Invoke(instances, gUids);
            return gUids;
        }

        var record = _poolManager!.GetSceneObjectDataPool().Pop();
        record.Init(cb, gUids);
        _request.Add(record);
        return gUids;
    }

    public int PopSync(LoadResourceCallback? cb, int gUid)
    {
        if (!_isInitFinish)
        {
            if (_initGUid <= 0)
                Debug.LogError("PopSync 逻辑bug  1.可能同步加载并不是真的同步 2.未开启异步加载但是 this 对象池却创建了！！" + _assetPath);
            else
            {
                Debug.LogWarning("PopSync 逻辑 此处是异步未完成但是又同步请求了  所以尝试先释放异步请求 " + _assetPath);
                Loader.UnLoadGUid(_initGUid);
            }

            InitializeAssetSync(null);
        }

        return Pop(cb, gUid);
    }

    public int[] PopSyncMulti(LoadResourceCallbackMulti? cb, int count, int[]? gUids)
    {
        if (!_isInitFinish)
        {
            if (_initGUid <= 0)
                Debug.LogError(" PopSyncMulti 逻辑bug  1.可能同步加载并不是真的同步 2.未开启异步加载但是 this 对象池却创建了！！" + _assetPath);
            else
                Loader.UnLoadGUid(_initGUid);
            InitializeAssetSync(null);
        }

        return PopMulti(cb, count, gUids);
    }

    public void Push(int gUid)
    {
        Loader.SceneObjectPoolUnloadGUid(gUid);
        if (RemovePendingHandle(gUid))
            return;
        if (!_usedObjects.Remove(gUid, out var instance))
        {
            Debug.LogError("??? pool 没有查到 gUid 对应的 object ; assetPath = " + _assetPath + "   gUid = " + gUid);
            return;
        }

        if (!instance.IsAlive())
        {
            Debug.LogError("Object 对象未空 是不是被业务删除了 gUid = " + gUid + "  path :" + _assetPath);
            return;
        }

        instance.transform.SetParent(_poolManager!.GetRoot(), false);
        _unUsedObjects.Push(instance);
    }

    public bool IsPopInstantiateGUid(int gUid)
    {
        if (gUid == _initGUid)
            return false;
        foreach (var request in _request)
        {
            if (request.gUids.Contains(gUid))
                return true;
        }

        return _usedObjects.ContainsKey(gUid);
    }

    public bool CheckCanDispose() => _isInitFinish && _unUsedObjects.Count == 0 && _usedObjects.Count == 0 && _request.Count == 0;

    public void Update()
    {
        if (!_isInitFinish || _dampingTime > Now)
            return;
        RollbackPool();
    }

    public void ChangeDampingTime(float time) => _dampingTime = Now + time;

    public void ResetDampingTime() => _dampingTime = Now + _initDampingTime;

    public override void Release()
    {
        foreach (var instance in _unUsedObjects)
            DestroyOwned(instance, "_unUsedObjects 内 SceneObject 为空！！ ");
        _unUsedObjects.Clear();
        foreach (var instance in _usedObjects.Values)
            DestroyOwned(instance, "_usedObjects 内 SceneObject 为空！！ ");
        _usedObjects.Clear();
        if (_poolManager is not null)
        {
            Loader.UnLoadGUid(_initGUid);
            if (_configInfo is not null)
                _poolManager.PushConfigInfo(_assetHash, _configInfo);
        }

        _assetPath = null;
        _asset = null;
        _isInitFinish = false;
        _initGUid = -1;
        _configInfo = null;
        _request.Clear();
        _initDampingTime = 0;
        _dampingTime = 0;
        _poolManager = null;
    }

    private void OnAssetLoaded(EngineObject? asset, Action<string?>? action)
    {
        _isInitFinish = true;
        if (asset is SceneObject template && template.IsAlive())
        {
            _asset = template;
            for (var i = 0; i < _configInfo!._initCount; i++)
            {
                var instance = EngineObject.Instantiate(template);
                instance.transform.SetParent(_poolManager!.GetRoot(), false);
                _unUsedObjects.Push(instance);
            }
        }

        action?.Invoke(_assetPath);
        TryPopAllRequest();
    }

    /// <summary>Serves every pending pop, then calls back: singles first, each kind in arrival order.</summary>
    private void TryPopAllRequest()
    {
        _callbackCache1.Clear();
        _callbackCache2.Clear();
        var records = _poolManager!.GetSceneObjectDataPool();
        for (var i = _request.Count - 1; i >= 0; i--)
        {
            var request = _request[i];
            if (request.isMulti)
            {
                var gUids = request.gUids.ToArray();
                _callbackCache2.Add((request.callbackMulti, gUids, RealPopMulti(gUids)));
            }
            else
            {
                var gUid = request.gUids[0];
                _callbackCache1.Add((request.callback, gUid, RealPopOne(gUid)));
            }

            records.Push(request);
        }

        _request.Clear();
        for (var i = _callbackCache1.Count - 1; i >= 0; i--)
            Invoke(_callbackCache1[i]);
        for (var i = _callbackCache2.Count - 1; i >= 0; i--)
            Invoke(_callbackCache2[i]);
    }

    private static void Invoke((LoadResourceCallback? Callback, int GUid, SceneObject? Obj) entry)
    {
        try
        {
            entry.Callback?.Invoke(entry.Obj, entry.GUid);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Invoke((LoadResourceCallbackMulti? Callback, int[] GUids, EngineObject?[] Objs) entry)
    {
        try
        {
            entry.Callback?.Invoke(entry.Objs, entry.GUids);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private SceneObject? RealPopOne(int gUid) => Record(gUid, TakeInstance(reportDestroyed: true));

    private EngineObject?[] RealPopMulti(int[] gUids)
    {
        var instances = new EngineObject?[gUids.Length];
        for (var i = 0; i < gUids.Length; i++)
            instances[i] = Record(gUids[i], TakeInstance(reportDestroyed: false));
        return instances;
    }

    private SceneObject? Record(int gUid, SceneObject? instance)
    {
        if (!instance.IsAlive())
            return null;
        _usedObjects[gUid] = instance!;
        return instance;
    }

    /// <summary>The top idle instance placed at the origin, or a fresh clone at the scene root; nothing without a template.</summary>
    private SceneObject? TakeInstance(bool reportDestroyed)
    {
        if (_unUsedObjects.Count == 0)
        {
            if (!_isInitFinish)
            {
                Debug.LogError(" 逻辑错误 池子未初始化完成 " + _assetPath);
                return null;
            }

            return _asset.IsAlive() ? EngineObject.Instantiate(_asset!) : null;
        }

        var instance = _unUsedObjects.Pop();
        if (!instance.IsAlive())
        {
            if (reportDestroyed)
                Debug.LogError("池子内对象为 null 极有可能是业务自己删除了 请联系相关业务人员 review 代码 " + _assetPath);
            return null;
        }

        var transform = instance.transform;
        transform.position = System.Numerics.Vector3.Zero;
        transform.localScale = System.Numerics.Vector3.One;
        transform.rotation = System.Numerics.Quaternion.Identity;
        return instance;
    }

    /// <summary>Drops the handle from a pending pop; true when one held it.</summary>
    private bool RemovePendingHandle(int gUid)
    {
        for (var i = 0; i < _request.Count; i++)
        {
            var request = _request[i];
            if (!request.gUids.Remove(gUid))
                continue;
            if (request.isMulti && request.gUids.Count > 0)
                return true;
            _request.RemoveAt(i);
            _poolManager!.GetSceneObjectDataPool().Push(request);
            return true;
        }

        return false;
    }

    private void RollbackPool()
    {
        ResetDampingTime();
        var count = Math.Min(__ROLL_BACK_COUNT__, _unUsedObjects.Count);
        for (var i = 0; i < count; i++)
            EngineObject.Destroy(_unUsedObjects.Pop());
    }

    private void DestroyOwned(SceneObject instance, string message)
    {
        if (instance.IsAlive())
            EngineObject.Destroy(instance);
        else
            Debug.LogError(message + _assetPath);
    }
}
