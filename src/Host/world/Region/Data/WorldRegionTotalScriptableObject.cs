using Engine;

namespace OstrelRunTime;

/// <summary>The whole map of the region renderer, as the map tools write it: its extent, the region grid, the global placements and the resource table.</summary>
public class WorldRegionTotalScriptableObject : DataAsset
{
    public float regionTotalWidth;
    public float regionTotalHeight;
    public int regionRowNum;
    public int regionColNum;

    /// <summary>The number of region placements of the whole map: the capacity of the placement table.</summary>
    public int regionObjTotalNum;

    public List<WorldRenderVariable> worldGlobalRenderDataList = new();
    public List<WorldRegionResSerializeData> regionResResDataList = new();
    public List<ParticleEffectAssectData> worldEffectRenderDataList = new();
}
