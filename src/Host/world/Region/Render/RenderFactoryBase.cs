using Corvel.WorldRender;
using OstrelRunTime;
using Manager = World.BigWorldRender.BigWorldRenderManager;

namespace World.Region;

/// <summary>
/// A region renderer factory over the shared state: its owner calls <see cref="Init"/> once, then each frame
/// <see cref="Update"/>, <see cref="Cull"/> and <see cref="Draw"/>, and <see cref="Exit"/> at the end.
/// </summary>
public abstract class RenderFactoryBase
{
    public const int RENDER_PROCESS_DEFAULT_COUNT = 200;

    protected bool _inited;
    protected int _renderResCount;
    protected int _renderDataCount;
    protected Dictionary<int, RenderProcessBase?>? _renderProcess;
    protected readonly BigWorldRenderData _bigWorldRenderData;

    protected RenderFactoryBase(BigWorldRenderData bigWorldRenderData) => _bigWorldRenderData = bigWorldRenderData;

    public bool IsInited => _inited;

    public int RenderDataCount => _renderDataCount;

    public void Init()
    {
        LogStep("Init");
        _renderResCount = 0;
        _renderDataCount = 0;
        InitLogic();
        AfterInitLogic();
        _inited = true;
    }

    public void Update()
    {
        if (_inited)
            UpdateLogic();
    }

    public void Cull()
    {
        if (_inited)
            CullLogic();
    }

    public void Draw()
    {
        if (!_inited)
            return;
        DrawLogic();
        DrawRemainLogic();
    }

    public void DrawGizmos()
    {
        if (_inited)
            DrawGizmosLogic();
    }

    public void Exit()
    {
        if (!_inited)
            return;
        LogStep("Exit");
        ExitLogic();
        _inited = false;
        _renderResCount = 0;
        _renderDataCount = 0;
        _renderProcess?.Clear();
    }

    /// <summary>Draws one placement through its resource's process, made on the resource's first draw.</summary>
    public void Render(in WorldStaticRenderStructData renderData, int layer)
    {
        if (!TryGetProcess(renderData.assetId, out var process))
            return;
        process.Draw(renderData.GetMatrix());
    }

    public virtual bool NeedRender() => true;

    public abstract string getType();

    protected abstract void InitLogic();

    protected virtual void AfterInitLogic() => _renderProcess ??= new Dictionary<int, RenderProcessBase?>(_renderResCount > 0 ? _renderResCount : RENDER_PROCESS_DEFAULT_COUNT);

    protected abstract void CullLogic();

    protected virtual void UpdateLogic()
    {
    }

    protected abstract void DrawLogic();

    protected abstract void ExitLogic();

    protected abstract void DrawGizmosLogic();

    /// <summary>
    /// The placement of <paramref name="variable"/> number <paramref name="i"/>, placed at the map offset: translation ×
    /// rotation (degrees, the engine's Euler order) × scale.
    /// </summary>
    protected WorldStaticRenderStructData Placement(WorldRenderVariable variable, int i, int regionRow, RegionAssetData? asset) => new()
    {
        assetId = variable.resId,
        regionRow = regionRow,
        renderMatrix = RenderObject.BuildMatrix(variable.posList[i] + _bigWorldRenderData.MapOffset, variable.eulerList[i], variable.scaleList[i]),
        boundRadius = variable.boundRadiusList[i],
        renderLod = asset?.lod ?? 1,
        cullingGrade = asset?.cullingGrade ?? 0,
    };

    /// <summary>Takes one off a resource's count and gives its assets back when nothing uses it now.</summary>
    protected void ReleaseOne(int assetId)
    {
        if (!_bigWorldRenderData.TryGetRegionAssetData(assetId, out var asset) || asset is null || asset.RefCount <= 0)
            return;
        asset.RefCount--;
        asset.CheckUnloadAssets();
    }

    private bool TryGetProcess(int assetId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RenderProcessBase? process)
    {
        _renderProcess ??= new Dictionary<int, RenderProcessBase?>(RENDER_PROCESS_DEFAULT_COUNT);
        if (_renderProcess.TryGetValue(assetId, out process) && process is not null)
            return true;
        if (!_bigWorldRenderData.TryGetRegionAssetData(assetId, out var asset))
        {
            Log.Error("[BigWorldRender] staticRegionAssetDic not ContainsKey" + assetId);
            return false;
        }

        if (asset is null)
        {
            Log.Error("[BigWorldRender] renderAsset is null" + assetId);
            return false;
        }

        process = RenderProcessHelper.GetRenderProcess(asset.renderType);
        process.SetUpAsset(asset);
        _renderProcess[assetId] = process;
        return true;
    }

    private void DrawRemainLogic()
    {
        if (_renderProcess is null)
            return;
        foreach (var process in _renderProcess.Values)
        {
            if (process is { Dirty: true })
                process.DrawRemain();
        }
    }

    private void LogStep(string step)
    {
        if (Manager.DebugConf.IsLog)
            Log.Info("[BigWorldRender] " + getType() + " - " + step);
    }
}
