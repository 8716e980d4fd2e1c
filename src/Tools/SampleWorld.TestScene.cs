using System.Numerics;
using Engine;
using Engine.Assets;
using OstrelRunTime;
using World;
using World.Region;

namespace Tools;

public static partial class SampleWorld
{
    public const string TestScene = Folder + "/Prefab/WorldTestScene.prefab";
    public const string RegionTotal = Folder + "/Region/region_total.asset";
    public const string RegionUVScale = Folder + "/Region/region_uv_scale.asset";
    public const int RegionSingleId = 1;
    public const int RegionInstancedId = 2;
    public const float RegionMapSize = 256;

    private const int RegionGrid = 2;
    private const int PlacementsPerResource = 6;

    public static string RegionDetail(int row, int col) => $"{Folder}/Region/region_{row}_{col}.asset";

    /// <summary>The two regions of the test scene's region data: row 0 and row 1 of column 0.</summary>
    public static readonly (int Row, int Col)[] TestRegions = [(0, 0), (1, 0)];

    /// <summary>
    /// The world render test scene: a camera that pans on drags, the driver of the render manager, and the region data
    /// of two regions of a 2 × 2 grid over 256 × 256 units, with a plain and an instanced box resource.
    /// </summary>
    private static void AddTestScene(IDictionary<string, byte[]> files)
    {
        var total = DataAsset.CreateInstance<WorldRegionTotalScriptableObject>();
        total.name = "region_total";
        total.regionTotalWidth = RegionMapSize;
        total.regionTotalHeight = RegionMapSize;
        total.regionRowNum = RegionGrid;
        total.regionColNum = RegionGrid;
        total.regionObjTotalNum = TestRegions.Length * 2 * PlacementsPerResource;
        total.regionResResDataList.Add(new WorldRegionResSerializeData(RegionSingleId, Hash(BoxMesh), Hash(PairMaterialA), RenderProcessType.SINGLE, 1, 1));
        total.regionResResDataList.Add(new WorldRegionResSerializeData(RegionInstancedId, Hash(BoxMesh), Hash(PairMaterialB), RenderProcessType.INSTANCE, 1, 1));
        total.worldGlobalRenderDataList.Add(Placements(RegionInstancedId, new Vector3(RegionMapSize / 2, 0, -RegionMapSize / 2), 4));
        var uvScale = DataAsset.CreateInstance<WorldTerrainUVScaleScriptableObject>();
        uvScale.name = "region_uv_scale";
        for (var i = 0; i < uvScale.uvs.Length; i++)
            uvScale.uvs[i] = new Vector4(1 + i, 1 + i, 0, 0);
        var regions = TestRegions.Select(Region).ToList();
        var assets = new Dictionary<EngineObject, AssetReference>(ReferenceEqualityComparer.Instance)
        {
            [total] = Reference(RegionTotal, total.GetType()),
            [uvScale] = Reference(RegionUVScale, uvScale.GetType()),
        };
        files[RegionTotal] = DataAssetSource(total);
        files[RegionUVScale] = DataAssetSource(uvScale);
        foreach (var region in regions)
        {
            var path = RegionDetail(region.regionRow, region.regionCol);
            assets[region] = Reference(path, region.GetType());
            files[path] = DataAssetSource(region);
        }

        files[TestScene] = TestSceneTemplate(total, uvScale, regions, assets);
    }

    private static WorldRegionDetailScriptableObject Region((int Row, int Col) at)
    {
        var region = DataAsset.CreateInstance<WorldRegionDetailScriptableObject>();
        region.name = $"region_{at.Row}_{at.Col}";
        region.regionRow = at.Row;
        region.regionCol = at.Col;
        var size = RegionMapSize / RegionGrid;
        var centre = new Vector3(size * at.Row + size / 2, 0, -(size * at.Col + size / 2));
        region.renderResList.Add(Placements(RegionSingleId, centre + new Vector3(-size / 4, 0, 0), PlacementsPerResource));
        region.renderResList.Add(Placements(RegionInstancedId, centre + new Vector3(size / 4, 0, 0), PlacementsPerResource));
        return region;
    }

    /// <summary>A column of boxes of one resource, 12 units apart along z from <paramref name="start"/>.</summary>
    private static WorldRenderVariable Placements(int resId, Vector3 start, int count)
    {
        var variable = new WorldRenderVariable { resId = resId };
        for (var i = 0; i < count; i++)
        {
            variable.posList.Add(start + new Vector3(0, 0, 12 * i - 6 * (count - 1)));
            variable.eulerList.Add(new Vector3(0, 30 * i, 0));
            variable.scaleList.Add(new Vector3(6));
            variable.boundRadiusList.Add(6);
        }

        return variable;
    }

    private static byte[] TestSceneTemplate(WorldRegionTotalScriptableObject total, WorldTerrainUVScaleScriptableObject uvScale,
        List<WorldRegionDetailScriptableObject> regions, Dictionary<EngineObject, AssetReference> assets)
    {
        // Built under an inactive holder, so its components stay dormant: none of them starts, drives or releases anything here.
        var holder = new SceneObject("dormant");
        holder.SetActive(false);
        var root = new SceneObject("WorldTestScene");
        root.transform.SetParent(holder.transform, false);
        try
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.transform.SetParent(root.transform, false);
            cameraObject.transform.localPosition = new Vector3(RegionMapSize / 4, 120, -RegionMapSize / 2 - 120);
            var camera = cameraObject.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 96;
            camera.farClipPlane = 1000;
            var move = cameraObject.AddComponent<CameraMove>();
            move.eyeCamera = camera;
            var dataObject = new SceneObject("RegionData");
            dataObject.transform.SetParent(root.transform, false);
            var data = dataObject.AddComponent<ResRenderData>();
            data.worldRegionTotalScriptableObject = total;
            data.UVScaleData = uvScale;
            data.worldRegionDetailScriptableObjectList.AddRange(regions);
            var driver = root.AddComponent<WorldTestRoot>();
            driver.mainCamera = camera;
            driver.resRenderData = data;
            driver.loopX = true;
            driver.testLod = 1;
            return TemplateSerializer.Write(root, asset => assets.GetValueOrDefault(asset));
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }
}
