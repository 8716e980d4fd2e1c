using System.Numerics;
using Engine;
using OstrelRunTime;
using Plane = Engine.Plane;

namespace World.Region;

/// <summary>
/// The region renderer's shared state: the data component, the resource records by id, the camera and its frustum
/// planes, the level being drawn and the collider slots. Its native lists live from <see cref="Init"/> to <see cref="Exit"/>.
/// </summary>
public class BigWorldRenderData
{
    public const int CULLING_COLLIDER_MAX = 1000;

    private const int PlaneCount = 6;

    public int currentRenderLod = 1;
    public Vector3 MapOffset;
    public bool isLoopX = true;
    public bool isLoopY = true;
    public Camera? renderCamera;
    public Transform? renderCameraTrans;
    private Vector4 _terrainTileSize;
    private NativeList<Vector4>? _frustumPlanes;
    private Dictionary<int, RegionAssetData>? _totalRegionAssetData;
    public ResRenderData? ResRenderData;
    public Action? StaticLoadFinishCallback;
    public int totalRegionNum;
    public NativeList<WorldColliderStructData>? worldCullingColliderStructDataNativeList;
    public NativeQueue<int>? empWorldCulingColliderDataNativeQueue;
    public NativeList<int>? useWorldCulingDataNativeList;
    public NativeList<int>? worldCullingColliderStructDataCullingNativeList;
    private readonly Plane[] _planes = new Plane[PlaneCount];

    public Vector4 TerrainTileSize => _terrainTileSize;

    public IReadOnlyDictionary<int, RegionAssetData>? RegionAssets => _totalRegionAssetData;

    public bool Init(ResRenderData resRenderData, Vector3 mapOffset, Action? staticLoadFinishCallback)
    {
        resRenderData.InitData();
        ResRenderData = resRenderData;
        StaticLoadFinishCallback = staticLoadFinishCallback;
        MapOffset = mapOffset;
        if (resRenderData.worldRegionTotalScriptableObject is not { } total)
        {
            Log.Error("[BigWorldRender] worldRegionTotalScriptableObject = null");
            return false;
        }

        totalRegionNum = total.regionRowNum * total.regionColNum;
        _terrainTileSize = new Vector4(total.regionTotalWidth, total.regionTotalHeight, mapOffset.X, mapOffset.Z);
        Shader.SetGlobalVector("_LowTerrainTileSize", _terrainTileSize);
        if (resRenderData.UVScaleData is { } uvScale)
            Shader.SetGlobalVectorArray("_UVScales", uvScale.uvs);
        BuildResources(total.regionResResDataList);
        AllocateColliders();
        _frustumPlanes = new NativeList<Vector4>(PlaneCount);
        for (var i = 0; i < PlaneCount; i++)
            _frustumPlanes.Add(Vector4.Zero);
        return true;
    }

    public void Exit()
    {
        currentRenderLod = 1;
        _frustumPlanes?.Dispose();
        worldCullingColliderStructDataNativeList?.Dispose();
        empWorldCulingColliderDataNativeQueue?.Dispose();
        useWorldCulingDataNativeList?.Dispose();
        worldCullingColliderStructDataCullingNativeList?.Dispose();
        _frustumPlanes = null;
        worldCullingColliderStructDataNativeList = null;
        empWorldCulingColliderDataNativeQueue = null;
        useWorldCulingDataNativeList = null;
        worldCullingColliderStructDataCullingNativeList = null;
        if (_totalRegionAssetData is not null)
        {
            foreach (var asset in _totalRegionAssetData.Values)
                asset.Dispose();
            _totalRegionAssetData.Clear();
        }

        ResRenderData = null;
        if (BigWorldRender.BigWorldRenderManager.DebugConf.IsLog)
            Log.Info("[BigWorldRender] BigWorldRenderData - Exit");
    }

    public bool TryGetRegionAssetData(int resId, out RegionAssetData? regionAssetData)
    {
        regionAssetData = null;
        return _totalRegionAssetData is not null && _totalRegionAssetData.TryGetValue(resId, out regionAssetData);
    }

    public NativeList<Vector4>? GetFrustumPlanes() => _frustumPlanes;

    /// <summary>The six planes of the view volume of projection × view (row vectors: view × projection), normals inward, as (normal, distance).</summary>
    public void SetFrustumPlanes(Matrix4x4 worldProjectionMatrix)
    {
        if (_frustumPlanes is null)
            return;
        GeometryUtility.CalculateFrustumPlanes(worldProjectionMatrix, _planes);
        var planes = _frustumPlanes.AsSpan();
        for (var i = 0; i < PlaneCount; i++)
            planes[i] = new Vector4(_planes[i].normal, _planes[i].distance);
    }

    public void SetWorldLoop(bool loopX, bool loopY)
    {
        isLoopX = loopX;
        isLoopY = loopY;
    }

    public void SetWorldCamera(Camera? camera)
    {
        renderCamera = camera;
        renderCameraTrans = camera?.transform;
    }

    public void ConfigMaterialPassEnable(IReadOnlyList<string> filterShader, string pass, bool enable)
    {
        if (_totalRegionAssetData is null)
            return;
        foreach (var asset in _totalRegionAssetData.Values)
        {
            if (asset.rawMaterial is { } material)
                ConfigMaterialPassEnable(material, filterShader, pass, enable);
        }
    }

    public void ConfigMaterialPassEnable(Material? mat, IReadOnlyList<string> filterShader, string pass, bool enable)
    {
        if (mat is null || string.IsNullOrEmpty(pass) || !filterShader.Contains(mat.shaderName))
            return;
        mat.SetShaderPassEnabled(pass, enable);
    }

    private void BuildResources(List<WorldRegionResSerializeData> table)
    {
        _totalRegionAssetData = new Dictionary<int, RegionAssetData>(table.Count);
        foreach (var entry in table)
        {
            if (!_totalRegionAssetData.TryAdd(entry.resID, new RegionAssetData(entry)))
                Log.Error("[BigWorldRender] regionAssetDic 存在 " + entry.resID);
        }
    }

    private void AllocateColliders()
    {
        // At most every collider slot passes the culling, whatever grid size the data claims.
        worldCullingColliderStructDataCullingNativeList = new NativeList<int>(Math.Clamp(totalRegionNum, 1, CULLING_COLLIDER_MAX));
        worldCullingColliderStructDataNativeList = new NativeList<WorldColliderStructData>(CULLING_COLLIDER_MAX);
        useWorldCulingDataNativeList = new NativeList<int>(CULLING_COLLIDER_MAX);
        empWorldCulingColliderDataNativeQueue = new NativeQueue<int>();
        for (var slot = 0; slot < CULLING_COLLIDER_MAX; slot++)
        {
            empWorldCulingColliderDataNativeQueue.Enqueue(slot);
            worldCullingColliderStructDataNativeList.Add(default);
        }
    }
}
