using System.Numerics;
using Engine;

namespace WaterSystem.Data;

/// <summary>The sea's materials and reflection mode.</summary>
public class WaterSettingsData : DataAsset
{
    public Material? waterMat;

    /// <summary>The alternative material, chosen with <see cref="Water.SwitchMat"/>.</summary>
    public Material? waterMat2;
    public GeometryType waterGeomType;
    public ReflectionType refType = ReflectionType.PlanarReflection;
    public Rendering.PlanarReflections.PlanarReflectionSettings planarSettings = new();
    public Cubemap? cubemapRefType;
    public bool isInfinite;
    public Vector4 originOffset = new(0f, 0f, 500f, 500f);
}
