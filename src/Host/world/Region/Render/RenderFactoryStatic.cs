using System.Numerics;
using Engine;
using Engine.Jobs;
using OstrelRunTime;
using Manager = World.BigWorldRender.BigWorldRenderManager;

namespace World.Region;

/// <summary>
/// Draws the placements of the region grid: loads one region per update, culls the regions and then their placements
/// against the camera, shifts region rows around the camera along x so the map wraps, and keeps the resources of the
/// placements in view retained.
/// </summary>
public partial class RenderFactoryStatic : RenderFactoryBase
{
    public const int RENDER_DRAW_DEFAULT = 2000;

    private const int RegionMargin = 10;
    private const float RegionHalfThickness = 0.5f;
    private const int PlacementBatch = 32;
    private const int ColliderBatch = 32;

    /// <summary>The most regions a side of the grid may have.</summary>
    public const int MaxGridSide = 4096;

    private int _dealCount;
    private bool _dealRegionDataFinish;
    private ResRenderData? _resRenderData;
    public int worldRegionBeginIndex;
    public int worldRegionEndIndex;
    public int totalRegionNum;
    public int regionRowNum;
    public int regionColNum;
    public float totalMapWidth;
    public float totalMapHeight;
    public float regionWidth;
    public float halfRegionWidth;
    public float regionHeight;
    public float halfRegionHeight;
    public int totalWorldRenderNum;
    public NativeList<WorldRegionStaticRenderHeadStructData>? worldStaticStructNativeList;
    public NativeList<WorldStaticRenderStructData>? worldStaticTotalNativeList;
    public NativeList<int>? filterRegionDataNativeList;
    public NativeList<int>? filterCullingDataNativeList;
    private JobHandle _cullingDynaColliderJob;
    private JobHandle _cullJobHandle;
    public NativeList<int>? regionOffsetNativeList;

    public RenderFactoryStatic(BigWorldRenderData bigWorldRenderData) : base(bigWorldRenderData)
    {
    }

    public int DealCount => _dealCount;

    public bool IsLoadFinished => _dealRegionDataFinish;

    public override string getType() => "RenderFactoryStatic";

    public override bool NeedRender() =>
        _dealRegionDataFinish && totalWorldRenderNum > 0 && _bigWorldRenderData.currentRenderLod < Manager.Consts.TOP_RENDER_LOD;

    protected override void InitLogic()
    {
        _dealCount = 0;
        _dealRegionDataFinish = false;
        _resRenderData = _bigWorldRenderData.ResRenderData;
        if (_resRenderData?.worldRegionDetailScriptableObjectList is null)
        {
            Log.Error("_resRenderData.worldRegionDetailScriptableObjectList == null");
            return;
        }

        if (_resRenderData.worldRegionTotalScriptableObject is not { } total)
        {
            Log.Error("_resRenderData.worldRegionTotalScriptableObject == null");
            return;
        }

        if (total.regionRowNum is < 1 or > MaxGridSide || total.regionColNum is < 1 or > MaxGridSide)
        {
            Log.Error($"[BigWorldRender] region grid {total.regionRowNum} x {total.regionColNum} is outside 1 to {MaxGridSide} a side");
            return;
        }

        worldRegionBeginIndex = 0;
        regionRowNum = total.regionRowNum;
        regionColNum = total.regionColNum;
        totalMapWidth = total.regionTotalWidth;
        totalMapHeight = total.regionTotalHeight;
        regionHeight = totalMapHeight / regionRowNum;
        regionWidth = totalMapWidth / regionColNum;
        halfRegionWidth = regionWidth / 2;
        halfRegionHeight = regionHeight / 2;
        totalWorldRenderNum = total.regionObjTotalNum;
        totalRegionNum = _resRenderData.worldRegionDetailScriptableObjectList.Count;
        // The counts come from downloaded data: the lists start no larger than what the region assets really hold.
        var regions = Math.Clamp(regionRowNum * regionColNum, 1, Math.Max(1, totalRegionNum));
        var placements = _resRenderData.worldRegionDetailScriptableObjectList.Sum(region => region.renderResList.Sum(variable => variable.posList.Count));
        worldStaticStructNativeList = new NativeList<WorldRegionStaticRenderHeadStructData>(regions);
        worldStaticTotalNativeList = new NativeList<WorldStaticRenderStructData>(Math.Clamp(totalWorldRenderNum, 1, Math.Max(1, placements)));
        filterRegionDataNativeList = new NativeList<int>(regions);
        filterCullingDataNativeList = new NativeList<int>(RENDER_DRAW_DEFAULT);
        regionOffsetNativeList = new NativeList<int>(Math.Max(1, regionRowNum));
        for (var row = 0; row < regionRowNum; row++)
            regionOffsetNativeList.Add(0);
        _renderResCount = total.regionResResDataList.Count;
    }

    protected override void UpdateLogic()
    {
        if (!_dealRegionDataFinish && worldStaticStructNativeList is not null)
            DealWorldRegionDetailData();
    }

    /// <summary>Loads the next region; after the last one, marks the load finished and calls the shared finish callback once.</summary>
    private void DealWorldRegionDetailData()
    {
        if (_dealCount < totalRegionNum)
            LoadMapData();
        if (_dealCount < totalRegionNum)
            return;
        _dealRegionDataFinish = true;
        var callback = _bigWorldRenderData.StaticLoadFinishCallback;
        _bigWorldRenderData.StaticLoadFinishCallback = null;
        callback?.Invoke();
    }

    private void LoadMapData()
    {
        var region = _resRenderData!.worldRegionDetailScriptableObjectList[_dealCount];
        var row = region.regionRow;
        var col = region.regionCol;
        if (row < 0 || row >= regionRowNum)
        {
            // Its row has no wrap-around shift: the region is left out rather than read out of the row table.
            Log.Error($"[BigWorldRender] region {_dealCount} names row {row} of {regionRowNum}");
            _dealCount++;
            return;
        }

        var head = new WorldRegionStaticRenderHeadStructData
        {
            beginIndex = worldRegionBeginIndex,
            regionPos = _bigWorldRenderData.MapOffset + new Vector3(regionWidth * row + regionWidth / 2, 0, -(regionHeight * col + regionHeight / 2)),
            regionX = row,
        };
        foreach (var variable in region.renderResList)
            AddPlacements(variable, row);
        head.endIndex = worldRegionBeginIndex - 1;
        worldStaticStructNativeList!.Add(head);
        _dealCount++;
    }

    private void AddPlacements(WorldRenderVariable variable, int row)
    {
        if (!_bigWorldRenderData.TryGetRegionAssetData(variable.resId, out var asset))
            return;
        for (var i = 0; i < variable.posList.Count; i++)
            worldStaticTotalNativeList!.Add(Placement(variable, i, row, asset));
        worldRegionBeginIndex += variable.posList.Count;
        _renderDataCount += variable.posList.Count;
    }

    protected override void CullLogic()
    {
        if (worldStaticStructNativeList is null || _bigWorldRenderData.GetFrustumPlanes() is not { } planes)
            return;
        CalCameraOffset();
        CullingRegion(planes);
        FilterRegionData();
        ScheduleColliders(planes);
        _cullJobHandle = new FilterViewFrustumCullingRenderDataJob
        {
            cullingDataNativeList = filterCullingDataNativeList!,
            frustumPlanes = planes,
            currentRenderLod = _bigWorldRenderData.currentRenderLod,
            regionW = new Vector3(regionWidth, 0, 0),
            regionOffsetNativeBlock = regionOffsetNativeList!,
            staticRenderDatas = worldStaticTotalNativeList!,
        }.Schedule(filterCullingDataNativeList!.Length, PlacementBatch, _cullingDynaColliderJob);
        _cullJobHandle.Complete();
        KeepVisibleRetained();
    }

    private void CullingRegion(NativeList<Vector4> planes)
    {
        filterRegionDataNativeList!.Clear();
        for (var i = 0; i < worldStaticStructNativeList!.Length; i++)
        {
            if (FilterViewFrustumSingleSizeCullingRegion(planes, worldStaticStructNativeList, i))
                filterRegionDataNativeList.Add(i);
        }
    }

    private void FilterRegionData()
    {
        filterCullingDataNativeList!.Clear();
        var heads = worldStaticStructNativeList!.AsSpan();
        foreach (var index in filterRegionDataNativeList!.AsSpan())
        {
            for (var placement = heads[index].beginIndex; placement <= heads[index].endIndex; placement++)
                filterCullingDataNativeList.Add(placement);
        }
    }

    private void ScheduleColliders(NativeList<Vector4> planes)
    {
        _cullingDynaColliderJob = default;
        if (_bigWorldRenderData.useWorldCulingDataNativeList is not { Length: > 0 } used ||
            _bigWorldRenderData.worldCullingColliderStructDataCullingNativeList is not { } result)
            return;
        result.Clear();
        _cullingDynaColliderJob = new FilterViewCullingColliderRenderDataJob
        {
            _cullingDataNativeList = used,
            _worldCullingColliderStructDatas = _bigWorldRenderData.worldCullingColliderStructDataNativeList!,
            _frustumPlanes = planes,
        }.ScheduleAppend(result, used.Length, ColliderBatch);
    }

    /// <summary>A placement takes its resource's reference when it comes into view and gives it back when it leaves.</summary>
    private void KeepVisibleRetained()
    {
        var table = worldStaticTotalNativeList!.AsSpan();
        foreach (var index in filterCullingDataNativeList!.AsSpan())
        {
            ref var placement = ref table[index];
            if (placement.needRender && !placement.isRendered)
            {
                if (_bigWorldRenderData.TryGetRegionAssetData(placement.assetId, out var asset))
                    asset?.Retain();
                placement.isRendered = true;
            }
            else if (!placement.needRender && placement.isRendered)
            {
                ReleaseOne(placement.assetId);
                placement.isRendered = false;
            }
        }
    }

    /// <summary>Whether region head <paramref name="i"/>, widened by ten units and shifted by its row's wrap-around, is inside every plane.</summary>
    public bool FilterViewFrustumSingleSizeCullingRegion(NativeList<Vector4> planes, NativeList<WorldRegionStaticRenderHeadStructData> heads, int i)
    {
        var head = heads[i];
        var extents = new Vector3(halfRegionWidth + RegionMargin, RegionHalfThickness, halfRegionHeight + RegionMargin);
        return !RegionFrustum.OutsideBox(planes.AsSpan(), head.regionPos + GetRegionOffset(head), extents);
    }

    public Vector3 GetRegionOffset(WorldRegionStaticRenderHeadStructData head) => new(regionWidth * regionOffsetNativeList![head.regionX], 0, 0);

    protected override void DrawLogic()
    {
        if (worldStaticTotalNativeList is null)
            return;
        var table = worldStaticTotalNativeList.AsSpan();
        foreach (var index in filterCullingDataNativeList!.AsSpan())
        {
            if (table[index].needRender)
                Render(table[index], 0);
        }
    }

    protected override void ExitLogic()
    {
        _dealRegionDataFinish = false;
        _dealCount = 0;
        worldStaticStructNativeList?.Dispose();
        worldStaticTotalNativeList?.Dispose();
        filterRegionDataNativeList?.Dispose();
        filterCullingDataNativeList?.Dispose();
        regionOffsetNativeList?.Dispose();
        worldStaticStructNativeList = null;
        worldStaticTotalNativeList = null;
        filterRegionDataNativeList = null;
        filterCullingDataNativeList = null;
        regionOffsetNativeList = null;
    }

    /// <summary>The gizmo colour would be red; there is nothing to draw.</summary>
    protected override void DrawGizmosLogic()
    {
    }
}
