using System.Numerics;

namespace OstrelRunTime;

/// <summary>A low-detail placement record; nothing reads it.</summary>
public class WorldLowRgionScriptableObject
{
    public Vector3 pos;
    public Vector3 euler;
    public Vector3 scale;
    public int assetId;
}
