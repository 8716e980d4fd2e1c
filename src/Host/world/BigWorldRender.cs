using System.Diagnostics;
using Engine;
using MavScript;

namespace World;

/// <summary>
/// The world map component the scripts run the world map through: it boots the scenery renderer, drives it each
/// frame with the world camera and the asked-for render level, switches the scenery's shadow casting and parses the
/// zone map on a pool thread.
/// </summary>
public partial class BigWorldRender : Behaviour
{
    public bool isDebug;

    public Camera? mainCamera;

    public int testLod;

    /// <summary>Set in the scene: the shaders whose shadow-caster pass the shadow switch controls.</summary>
    public List<string> _shadowCasterPassShaderControl = new();

    internal bool _shadowCasterEnable = true;

    private bool _isInit;

    private Action? _callBak;

    // Written last by the pool thread after the zone data; read each frame before the callback runs.
    private bool _isLoadComplete;

    private readonly RelocateCityPreviewer _relocateCityPreviewer = new();

    public WorldZoneMapData? MapData { get; set; }

    /// <summary>A previewer outside the scene: it takes footprints but, never enabled, draws nothing.</summary>
    public RelocateCityPreviewer RelocateCityPreviewer => _relocateCityPreviewer;

    public bool IsInit => _isInit;

    private static BigWorldRenderManager Manager => BigWorldRenderManager.Instance;

    public void InitRender(string dataFilePath, string objFilePath, string resFilePath, Action? callback)
    {
        var started = Stopwatch.StartNew();
        Manager.InitDataAsync(dataFilePath, objFilePath, resFilePath, () =>
        {
            Manager.SetWorldCamera(mainCamera);
            Manager.SetShadowCasterInfo(_shadowCasterPassShaderControl);
            Manager.SetShadowCasterEnable(_shadowCasterEnable);
            _isInit = true;
            callback?.Invoke();
            Log.Info(string.Format("[BigWorldRender] 初始化渲染器耗时: {0}s", started.Elapsed.TotalSeconds));
        });
    }

    /// <summary>Loads the zone map and parses it on a pool thread; <paramref name="callBak"/> runs on the main thread once it is complete.</summary>
    public void LoadMapData(string filePath, Action? callBak)
    {
        Log.Info("[BigWorldRender] 加载地图数据开始");
        _callBak = callBak;
        Volatile.Write(ref _isLoadComplete, false);
        var assets = GameLauncher.AssetManager;
        assets?.LoadAsync<TextAsset>(filePath, (asset, handle) =>
        {
            if (asset is TextAsset text)
            {
                var bytes = text.bytes;
                ThreadPool.QueueUserWorkItem(_ => ParseMapData(bytes));
            }

            assets.UnLoadGUid(handle);
        });
    }

    /// <summary>When the flag differs from the one held, stores it and switches the scenery's shadow-caster pass.</summary>
    public void SetShadowCasterPassEnable(bool enable)
    {
        if (enable == _shadowCasterEnable)
            return;
        ApplyShadowCaster(enable);
    }

    public void SwitchShadowCasterPassEnable() => ApplyShadowCaster(!_shadowCasterEnable);

    public void SetWorldLoop(bool loop) => Manager.SetWorldLoop(loop, loop);

    public void Cleanup()
    {
        if (_isInit)
            Manager.Cleanup();
    }

    public void UnInit()
    {
        Manager.Release();
        _isInit = false;
    }

    protected override void Update()
    {
        if (Volatile.Read(ref _isLoadComplete))
        {
            var callBak = _callBak;
            _isLoadComplete = false;
            _callBak = null;
            callBak?.Invoke();
            Log.Info("[BigWorldRender] 加载地图数据完成");
        }

        if (!_isInit)
            return;
        Manager.OnUpdate(Time.deltaTime * 1000f);
        Manager.SetRenderLod(testLod);
    }

    protected override void OnApplicationQuit() => UnInit();

    /// <summary>Runs on a pool thread: no failure may leave it, and the flag is set only once the zone data is in place.</summary>
    private void ParseMapData(byte[] bytes)
    {
        var mapData = new WorldZoneMapData();
        MapData = mapData;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes));
            mapData.Load(reader);
        }
        catch (Exception)
        {
            // The map's reader has logged the failure already.
            return;
        }

        try
        {
            WorldModuleZone.Instance.InitData(mapData);
        }
        catch (Exception e)
        {
            Log.Error("大世界数据读取失败 error:" + e.Message);
            return;
        }

        Volatile.Write(ref _isLoadComplete, true);
    }

    /// <summary>The scenery's materials are the render system's own copies; it switches those of the listed shaders.</summary>
    private void ApplyShadowCaster(bool enable)
    {
        _shadowCasterEnable = enable;
        Manager.SetShadowCasterEnable(enable);
    }
}
