using Engine;
using Engine.Jobs;
using Manager = World.BigWorldRender.BigWorldRenderManager;

namespace World.Region;

/// <summary>
/// Draws the map's global placements, which belong to no region. A resource is retained while at least one of its
/// placements is in view: each placement takes its reference when it comes into view and gives it back when it leaves.
/// </summary>
public class RenderFactoryGlobal : RenderFactoryBase
{
    private const int PlacementCapacity = 1000;
    private const int JobBatch = 16;

    public NativeList<WorldStaticRenderStructData>? worldGlobalRenderStructDataNativeList;
    public NativeList<int>? filterGlobalRenderDataNativeList;
    public NativeList<int>? filterGlobalNonRenderDataNativeList;
    public JobHandle cullingJobJandle;

    public RenderFactoryGlobal(BigWorldRenderData bigWorldRenderData) : base(bigWorldRenderData)
    {
    }

    public override string getType() => "RenderFactoryGlobal";

    public override bool NeedRender() => false;

    protected override void InitLogic()
    {
        worldGlobalRenderStructDataNativeList = new NativeList<WorldStaticRenderStructData>(PlacementCapacity);
        _renderResCount = 0;
        var total = _bigWorldRenderData.ResRenderData?.worldRegionTotalScriptableObject;
        foreach (var variable in total?.worldGlobalRenderDataList ?? [])
        {
            if (!_bigWorldRenderData.TryGetRegionAssetData(variable.resId, out var asset))
            {
                Log.Error("regionAssetDic not ContainsKey" + variable.resId);
                continue;
            }

            _renderResCount++;
            _renderDataCount += variable.posList.Count;
            for (var i = 0; i < variable.posList.Count; i++)
                worldGlobalRenderStructDataNativeList.Add(Placement(variable, i, 0, asset));
        }

        filterGlobalRenderDataNativeList = new NativeList<int>(Math.Max(1, _renderDataCount));
        filterGlobalNonRenderDataNativeList = new NativeList<int>(Math.Max(1, _renderDataCount));
    }

    protected override void CullLogic()
    {
        if (worldGlobalRenderStructDataNativeList is not { } placements || _bigWorldRenderData.GetFrustumPlanes() is not { } planes)
            return;
        filterGlobalRenderDataNativeList!.Clear();
        filterGlobalNonRenderDataNativeList!.Clear();
        cullingJobJandle = new FilterViewFrustumGlobalCullingRenderDataJob
        {
            worldStaticRenderStructDatas = placements,
            frustumPlanes = planes,
            currentRenderLod = _bigWorldRenderData.currentRenderLod,
            toprenderlod = Manager.Consts.TOP_RENDER_LOD,
            renderAreaList = filterGlobalRenderDataNativeList.AsParallelWriter(),
            nonRenderAreaList = filterGlobalNonRenderDataNativeList.AsParallelWriter(),
        }.Schedule(placements.Length, JobBatch);
        cullingJobJandle.Complete();
        var table = placements.AsSpan();
        foreach (var index in filterGlobalRenderDataNativeList.AsSpan())
        {
            ref var placement = ref table[index];
            if (placement.isRendered || !_bigWorldRenderData.TryGetRegionAssetData(placement.assetId, out var asset) || asset is null)
                continue;
            asset.Retain();
            placement.isRendered = true;
        }

        foreach (var index in filterGlobalNonRenderDataNativeList.AsSpan())
        {
            ref var placement = ref table[index];
            if (!placement.isRendered)
                continue;
            ReleaseOne(placement.assetId);
            placement.isRendered = false;
        }
    }

    protected override void DrawLogic()
    {
        if (worldGlobalRenderStructDataNativeList is not { } placements)
            return;
        var table = placements.AsSpan();
        foreach (var index in filterGlobalRenderDataNativeList!.AsSpan())
            Render(table[index], 0);
    }

    protected override void ExitLogic()
    {
        worldGlobalRenderStructDataNativeList?.Dispose();
        filterGlobalRenderDataNativeList?.Dispose();
        filterGlobalNonRenderDataNativeList?.Dispose();
        worldGlobalRenderStructDataNativeList = null;
        filterGlobalRenderDataNativeList = null;
        filterGlobalNonRenderDataNativeList = null;
    }

    protected override void DrawGizmosLogic()
    {
    }
}
