using Engine;

namespace OstrelRunTime;

/// <summary>One region of the map with the placements of its resources.</summary>
public class WorldRegionDetailScriptableObject : DataAsset
{
    public int regionRow;
    public int regionCol;
    public List<WorldRenderVariable> renderResList = new();
}
