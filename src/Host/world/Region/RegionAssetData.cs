using Engine;
using OstrelRunTime;

namespace World.Region;

/// <summary>
/// The loaded form of one region resource, counted by its users: the first <see cref="Retain"/> loads its mesh and
/// material, the last <see cref="Release"/> gives both back; a load finishing after that is given back at once.
/// </summary>
public class RegionAssetData
{
    public uint meshAssetHash;
    public uint materialAssetHash;
    public int renderType;
    public int lod;
    public int cullingGrade;
    private int _meshLoaderGuid = -1;
    private int _materialLoaderGuid = -1;
    private int _refCount;

    public RegionAssetData()
    {
    }

    public RegionAssetData(WorldRegionResSerializeData entry)
    {
        meshAssetHash = entry.meshAssetHash;
        materialAssetHash = entry.materialAssetHash;
        renderType = entry.renderType;
        lod = entry.renderLod;
        cullingGrade = entry.cullingGrade;
    }

    public Mesh? rawMesh { get; set; }

    public Material? rawMaterial { get; set; }

    public int MeshLoaderGuid => _meshLoaderGuid;

    public int MaterialLoaderGuid => _materialLoaderGuid;

    public int RefCount
    {
        get => _refCount;
        set => _refCount = value;
    }

    public bool isReady => rawMesh is not null && rawMaterial is not null;

    public void Retain()
    {
        _refCount++;
        if (_refCount <= 0)
            return;
        var assets = GameLauncher.AssetManager;
        if (_meshLoaderGuid == -1)
            _meshLoaderGuid = assets?.LoadAsync<Mesh>(meshAssetHash, OnMeshLoaded) ?? -1;
        if (_materialLoaderGuid == -1)
            _materialLoaderGuid = assets?.LoadAsync<Material>(materialAssetHash, OnMaterialLoaded) ?? -1;
    }

    public void Release()
    {
        if (_refCount <= 0)
            return;
        _refCount--;
        if (_refCount == 0)
            UnloadAssets();
    }

    /// <summary>Gives the assets back when nothing uses them; true when the count was 0.</summary>
    public bool CheckUnloadAssets()
    {
        if (_refCount != 0)
            return false;
        UnloadAssets();
        return true;
    }

    public void UnloadAssets()
    {
        var assets = GameLauncher.AssetManager;
        if (_meshLoaderGuid != -1)
            assets?.UnLoadGUid(_meshLoaderGuid);
        if (_materialLoaderGuid != -1)
            assets?.UnLoadGUid(_materialLoaderGuid);
        _meshLoaderGuid = -1;
        _materialLoaderGuid = -1;
        rawMesh = null;
        rawMaterial = null;
    }

    public void Dispose()
    {
        UnloadAssets();
        _refCount = 0;
    }

    public void OnMeshLoaded(EngineObject? asset, int handle)
    {
        if (_refCount == 0)
        {
            UnloadAssets();
            return;
        }

        rawMesh = asset as Mesh;
    }

    public void OnMaterialLoaded(EngineObject? asset, int handle)
    {
        if (_refCount == 0)
        {
            UnloadAssets();
            return;
        }

        rawMaterial = asset as Material;
    }
}
