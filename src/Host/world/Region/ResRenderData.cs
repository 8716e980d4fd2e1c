using Engine;
using Engine.Assets;
using OstrelRunTime;

namespace World.Region;

/// <summary>The component that carries the region renderer's data assets in a scene.</summary>
public class ResRenderData : Behaviour
{
    public List<WorldRegionDetailScriptableObject> worldRegionDetailScriptableObjectList = new();
    public WorldTerrainUVScaleScriptableObject? UVScaleData;
    public WorldRegionTotalScriptableObject? worldRegionTotalScriptableObject;

    [SavedField]
    private List<uint> _meshes = new();

    [SavedField]
    private List<uint> _materials = new();

    public List<uint> effectTypeList = new();

    private readonly Dictionary<uint, Material> _loadedMaterials = new();

    private Mesh? _mesh;

    public List<uint> meshList => _meshes;

    public List<uint> materialList => _materials;

    public IReadOnlyDictionary<uint, Material> loadedMaterials => _loadedMaterials;

    /// <summary>An empty mesh made on first use, hidden and never saved.</summary>
    public Mesh mesh => _mesh ??= new Mesh { hideFlags = HideFlags.HideAndDontSave };

    public void SetMeshes(List<uint> list) => _meshes = list;

    public void SetMaterials(List<uint> list) => _materials = list;

    public void InitData()
    {
        if (BigWorldRender.BigWorldRenderManager.DebugConf.IsLog)
            Log.Info("[BigWorldRender] 初始化 预制体资源");
    }

    public void Exit()
    {
    }
}
