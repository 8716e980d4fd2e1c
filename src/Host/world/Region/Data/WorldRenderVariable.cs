using System.Numerics;

namespace OstrelRunTime;

/// <summary>The placements of one resource: placement i is position, Euler angles, scale and bounding radius i; <see cref="posList"/> gives the count.</summary>
public class WorldRenderVariable
{
    public int resId;
    public List<float> boundRadiusList = new();
    public List<Vector3> posList = new();
    public List<Vector3> eulerList = new();
    public List<Vector3> scaleList = new();
}
