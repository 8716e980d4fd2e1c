using System.Numerics;
using Engine;

namespace OstrelRunTime;

/// <summary>The terrain's texture scales; only <see cref="uvs"/> is read.</summary>
public class WorldTerrainUVScaleScriptableObject : DataAsset
{
    public Vector4[] uvs = new Vector4[16];
    public float lowUVScale = 100;
    public Vector4 LightDir = new(1, 1, 1, 1);
}
