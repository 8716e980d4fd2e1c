using System.Runtime.CompilerServices;

namespace OstrelRunTime;

/// <summary>One resource of the region renderer: a mesh and a material by asset hash, drawn one by one or instanced.</summary>
public class WorldRegionResSerializeData
{
    public int resID;
    public uint meshAssetHash;
    public uint materialAssetHash;
    public int renderType;
    public int renderLod = 3;
    public int cullingGrade = 1;

    public WorldRegionResSerializeData()
    {
    }

    public WorldRegionResSerializeData(int resID, uint meshAssetHash, uint materialAssetHash, int renderType, int renderLod, int cullingGrade)
    {
        this.resID = resID;
        this.meshAssetHash = meshAssetHash;
        this.materialAssetHash = materialAssetHash;
        this.renderType = renderType;
        this.renderLod = renderLod;
        this.cullingGrade = cullingGrade;
    }

    /// <summary>The same drawing: equal mesh, material and render type; the id, level and grade are not compared.</summary>
    public override bool Equals(object? obj) =>
        obj is WorldRegionResSerializeData other && other.meshAssetHash == meshAssetHash && other.materialAssetHash == materialAssetHash &&
        other.renderType == renderType;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
