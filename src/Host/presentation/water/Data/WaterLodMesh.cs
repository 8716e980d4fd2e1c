using Engine;

namespace WaterSystem.Data;

/// <summary>One ring of the sea's level-of-detail meshes.</summary>
public class WaterLodMesh
{
    public Mesh[] meshes = [];
}
