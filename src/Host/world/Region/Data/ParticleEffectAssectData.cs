using System.Numerics;

namespace OstrelRunTime;

/// <summary>Effect placements of one effect type; nothing reads them.</summary>
public class ParticleEffectAssectData
{
    public int effectId;
    public float radius;
    public int lod;
    public List<Vector3>? posList;
}
