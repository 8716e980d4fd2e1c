using System.Numerics;

namespace World.Region;

/// <summary>One loaded region: its range in the placement table (end inclusive), its centre and its row.</summary>
public struct WorldRegionStaticRenderHeadStructData
{
    public int beginIndex;
    public int endIndex;
    public Vector3 regionPos;
    public int regionX;
    public Vector3 offsetPos;
}
