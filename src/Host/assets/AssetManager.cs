using System.Collections;
using Engine;
using Engine.Assets;
using Debug = Engine.Debug;

namespace MavScript;

/// <summary>
/// The module through which the host and the scripts load every asset. Scene-object templates go to the instance
/// pools, every other asset to the bundle loader; every load yields a handle that the holder gives back with
/// <see cref="UnLoadGUid"/>. Nothing works before <see cref="InitAsset"/>: such calls log an error naming themselves
/// and return their failure value, except <see cref="GetRawFileName"/>, which the script loader asks for every
/// module and which then answers null quietly.
/// </summary>
public class AssetManager : GameBaseModule
{
    private const string MultiNotSupportedMessage = "非 SceneObject 类型不支持也不没必要加载多个 ";

    public AssetUseType _assetUseType = AssetUseType.AssetBundle;
    private AssetLoaderBase? _assetLoader;
    private LoadResourceCallbackMulti? _resourceCallbackMulti;
    public SceneObjectPoolManager? _objectPoolManager;
    private readonly Type _sceneObjectType = typeof(SceneObject);
    private readonly string _sceneObjectTypeStr = TypeRegistry.NameOf(typeof(SceneObject));

    public override bool Updatable => true;

    internal AssetLoaderBase? Loader => _assetLoader;

    /// <summary>Creates the bundle loader over the manifest and dependency file, then the pools with their configuration.</summary>
    public void InitAsset() => InitAsset(new AssetLoaderAB());

    internal void InitAsset(AssetLoaderBase loader)
    {
        _assetUseType = AssetUseType.AssetBundle;
        _assetLoader = loader;
        _assetLoader.Init();
        var configHash = _assetLoader.GetAssetHash(MavSetting.sceneObjectPoolPath);
        _objectPoolManager = new SceneObjectPoolManager(_assetLoader, configHash);
        _objectPoolManager.Initialize();
    }

    /// <summary>The scripts' two load callbacks; the single one is kept by the loader, and dropped when there is none yet.</summary>
    public void SetLuaLoad(LoadResourceCallback? luaCallback, LoadResourceCallbackMulti? luaMultiCallback)
    {
        _assetLoader?.SetLuaLoadDelegate(luaCallback);
        _resourceCallbackMulti = luaMultiCallback;
    }

    public override void Update(float elapsedTime, float realElapsedTime)
    {
        _assetLoader?.Update();
        _objectPoolManager?.Update();
    }

    public override void OnAppQuit()
    {
        _objectPoolManager?.Release();
        _assetLoader?.Release();
        _resourceCallbackMulti = null;
    }

    public int LoadSync<T>(string path, LoadResourceCallback? callback) where T : EngineObject =>
        Ready(nameof(LoadSync)) ? Load<T>(CollectedHash(path), callback, true) : -1;

    public int LoadSync<T>(uint assetHash, LoadResourceCallback? callback) where T : EngineObject =>
        Ready(nameof(LoadSync)) ? Load<T>(assetHash, callback, true) : -1;

    public int[]? LoadSync<T>(string path, LoadResourceCallbackMulti? callback, int count) where T : EngineObject =>
        Ready(nameof(LoadSync)) ? LoadMulti<T>(path, callback, count, true) : null;

    public int LoadAsync<T>(string path, LoadResourceCallback? callback) where T : EngineObject =>
        Ready(nameof(LoadAsync)) ? Load<T>(CollectedHash(path), callback, false) : -1;

    public int LoadAsync<T>(uint assetHash, LoadResourceCallback? callback) where T : EngineObject =>
        Ready(nameof(LoadAsync)) ? Load<T>(assetHash, callback, false) : -1;

    public int[]? LoadAsync<T>(string path, LoadResourceCallbackMulti? callback, int count) where T : EngineObject =>
        Ready(nameof(LoadAsync)) ? LoadMulti<T>(path, callback, count, false) : null;

    /// <summary>The scripts' synchronous load by type name; the scripts' callback reports the handle.</summary>
    public void LoadSyncLua(uint assetHash, string type, int gUid)
    {
        if (Ready(nameof(LoadSyncLua)))
            LoadLua(assetHash, type, gUid, true);
    }

    public void LoadSyncLua(uint assetHash, string type, int count, int[]? gUids)
    {
        if (Ready(nameof(LoadSyncLua)))
            LoadLuaMulti(assetHash, type, count, gUids, true);
    }

    public void LoadAsyncLua(uint assetHash, string type, int gUid)
    {
        if (Ready(nameof(LoadAsyncLua)))
            LoadLua(assetHash, type, gUid, false);
    }

    public void LoadAsyncLua(uint assetHash, string type, int count, int[]? gUids)
    {
        if (Ready(nameof(LoadAsyncLua)))
            LoadLuaMulti(assetHash, type, count, gUids, false);
    }

    /// <summary>Scene-object templates only; any other type is ignored without a message.</summary>
    public void PreloadAsyncLua(uint assetHash, string type, int count, float time)
    {
        if (type != _sceneObjectTypeStr || !Ready(nameof(PreloadAsyncLua)))
            return;
        _objectPoolManager!.Preload(assetHash, count, time);
    }

    public int LoadSceneObjectAsync(uint assetHash, LoadResourceCallback? callback, float rollTime = 0) =>
        Ready(nameof(LoadSceneObjectAsync)) ? _objectPoolManager!.GetObjectPool(assetHash, false, 0, rollTime).Pop(callback, -1) : -1;

    public void CreateDynamicPool(uint assetHash, float time)
    {
        if (Ready(nameof(CreateDynamicPool)))
            _objectPoolManager!.CreateDynamicPool(assetHash, time);
    }

    public int GetNewGUid(uint hash) => Ready(nameof(GetNewGUid)) ? _assetLoader!.GetNewGUid(hash) : -1;

    public int[]? GetNewGUid(uint hash, int count)
    {
        if (!Ready(nameof(GetNewGUid)))
            return null;
        var gUids = new int[Math.Max(count, 0)];
        for (var i = 0; i < gUids.Length; i++)
            gUids[i] = _assetLoader!.GetNewGUid(hash);
        return gUids;
    }

    /// <summary>An instance goes back to its pool; any other handle gives back what its load took.</summary>
    public void UnLoadGUid(int gUid)
    {
        if (!Ready(nameof(UnLoadGUid)))
            return;
        var hash = _assetLoader!.GetHashByGuid(gUid);
        if (_objectPoolManager is not null && _objectPoolManager.IsPopInstantiateGUid(hash, gUid))
            _objectPoolManager.Push(hash, gUid);
        else
            _assetLoader.UnLoadGUid(gUid);
    }

    /// <summary>Withdrawn: releases nothing.</summary>
    public void UnLoadAsset(string path) => Debug.LogError("废弃接口 ：请调用 UnLoadGUid 接口");

    public uint GetAssetHash(string assetPath) => Ready(nameof(GetAssetHash)) ? _assetLoader!.GetAssetHash(assetPath) : 0;

    public uint GetABHash(string path) => Ready(nameof(GetABHash)) ? _assetLoader!.GetABHash(path) : 0;

    public bool CheckResource(uint assetHash) => Ready(nameof(CheckResource)) && _assetLoader!.CheckResource(assetHash);

    public bool CheckABResource(uint bundleHash, ABPosEnum packEnum) =>
        Ready(nameof(CheckABResource)) && _assetLoader!.CheckABResource(bundleHash, packEnum);

    public string? ReadAssetText(string path) => Ready(nameof(ReadAssetText)) ? _assetLoader!.ReadAssetText(path) : null;

    /// <summary>Runs the loader's shader routine to its end, then ends.</summary>
    public IEnumerator LoadAllShaders(Action<Shader[]?>? callback, Action<float>? onProgress)
    {
        if (!Ready(nameof(LoadAllShaders)))
            yield break;
        yield return _assetLoader!.LoadAllShaders(callback, onProgress);
    }

    /// <summary>The stored name of the raw file of that project path; null, quietly, before <see cref="InitAsset"/>.</summary>
    public string? GetRawFileName(string filePath) => _assetLoader?.GetRawFileName(filePath);

    /// <summary>
    /// The bytes of a raw file, copied once out of the package when the persistent folder lacks it. The copy is made
    /// under a temporary name and renamed when complete, so a failed copy leaves no file and the read then fails.
    /// </summary>
    public byte[]? LoadRawFile(string filePath)
    {
        if (_assetUseType != AssetUseType.AssetBundle)
            return null;
        if (!Ready(nameof(LoadRawFile)) || GetRawFileName(filePath) is not { } name)
            return null;
        var local = MavConstDefine.persistentResFolder + "/" + name;
        if (!File.Exists(local))
            BuildHelp.CheckAndDownloadFile(local, MavSetting.resFolder + "/" + name);
        return File.ReadAllBytes(local);
    }

    /// <summary>The path's hash; builds that collect asset usage note the path as used.</summary>
    private uint CollectedHash(string path)
    {
        var hash = _assetLoader!.GetAssetHash(path);
        Vey.Collect.AssetCollector.Add(hash, path);
        return hash;
    }

    private int Load<T>(uint assetHash, LoadResourceCallback? callback, bool isSync) where T : EngineObject
    {
        if (typeof(T) != _sceneObjectType)
            return isSync ? _assetLoader!.LoadSync<T>(assetHash, callback) : _assetLoader!.LoadAsync<T>(assetHash, callback);
        var pool = _objectPoolManager!.GetObjectPool(assetHash, isSync, 0, 0);
        return isSync ? pool.PopSync(callback, -1) : pool.Pop(callback, -1);
    }

    private int[]? LoadMulti<T>(string path, LoadResourceCallbackMulti? callback, int count, bool isSync) where T : EngineObject
    {
        if (typeof(T) != _sceneObjectType)
        {
            Debug.LogError(MultiNotSupportedMessage + path);
            return null;
        }

        var pool = _objectPoolManager!.GetObjectPool(_assetLoader!.GetAssetHash(path), isSync, 0, 0);
        return isSync ? pool.PopSyncMulti(callback, count, null) : pool.PopMulti(callback, count, null);
    }

    private void LoadLua(uint assetHash, string type, int gUid, bool isSync)
    {
        if (type != _sceneObjectTypeStr)
        {
            if (isSync)
                _assetLoader!.LoadSync(assetHash, type, gUid);
            else
                _assetLoader!.LoadAsync(assetHash, type, gUid);
            return;
        }

        var pool = _objectPoolManager!.GetObjectPool(assetHash, isSync, 0, 0);
        if (isSync)
            pool.PopSync(_assetLoader!.LuaLoadCallback, gUid);
        else
            pool.Pop(_assetLoader!.LuaLoadCallback, gUid);
    }

    private void LoadLuaMulti(uint assetHash, string type, int count, int[]? gUids, bool isSync)
    {
        if (type != _sceneObjectTypeStr)
        {
            Debug.LogError(MultiNotSupportedMessage + assetHash);
            return;
        }

        var pool = _objectPoolManager!.GetObjectPool(assetHash, isSync, 0, 0);
        if (isSync)
            pool.PopSyncMulti(_resourceCallbackMulti, count, gUids);
        else
            pool.PopMulti(_resourceCallbackMulti, count, gUids);
    }

    private bool Ready(string operation)
    {
        if (_assetLoader is not null && _objectPoolManager is not null)
            return true;
        Debug.LogError("AssetManager." + operation + ": 资源系统尚未初始化 (InitAsset)");
        return false;
    }
}
