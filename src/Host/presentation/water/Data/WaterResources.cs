using Engine;

namespace WaterSystem.Data;

/// <summary>The meshes and default textures of the sea.</summary>
public class WaterResources : DataAsset
{
    public Texture2D? defaultFoamRamp;
    public Texture2D? defaultFoamMap;
    public Texture2D? defaultSurfaceMap;
    public Material? defaultSeaMaterial;

    /// <summary>The single mesh of static water.</summary>
    public Mesh? defaultWaterMesh;

    /// <summary>The rings of the sea, drawn in entry order.</summary>
    public WaterLodMesh[] waterLodMeshes = [];
}
