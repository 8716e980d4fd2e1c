using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Jobs;
using MavScript;
using Plane = Engine.Plane;

namespace Corvel.WorldRender;

/// <summary>
/// Draws the world scenery: each frame it finds the ground the camera sees, walks the quadtree down to the render
/// level, reads the objects of newly visible nodes, culls them against the frustum and draws the survivors, then
/// releases what the last frame drew and drops nodes out of view for <see cref="NODE_KEEP_TIME"/> seconds.
/// </summary>
public sealed partial class WorldRenderer : IDisposable
{
    public const int FRAME_NODE_FINAL_MAX_COUNT = 200;
    public const int FRAME_NODE_LOD_MAX_COUNT = 200;
    public const int FRAME_RENDER_OBJECT_INIT_COUNT = 300;
    public const float NODE_KEEP_TIME = 4f;
    public const string ResourceRootName = "WorldResourceRoot";

    private const int LoadedNodeInitCount = 40;
    private const int NodeBatch = 4;
    private const int ObjectBatch = 32;
    private const int PlaneCount = 6;

    private int _lodCount;
    private Rect _mapRect;
    internal TreeNode[] _allNodes;
    private NativeList<Vector2Int>? _nodeTempList1;
    private NativeList<Vector2Int>? _nodeTempList2;
    private NativeList<Vector3Int>? _finalNodeList;
    // The object culls of a frame, kept so that scheduling them allocates no list.
    private readonly List<JobHandle> _cullHandles = new();
    private NativeArray<Plane>? _nativeFrustumPlanes;
    internal Vector3Int[] _lodParameters;
    private List<RenderEntry> _curFrameRenderEntries = new(Room(FRAME_RENDER_OBJECT_INIT_COUNT));
    private List<RenderEntry> _preFrameRenderEntries = new(Room(FRAME_RENDER_OBJECT_INIT_COUNT));
    private readonly List<NodeLoadInfo> _loadedNodes = new(Room(LoadedNodeInitCount));
    private int _allNodeCount;
    private int _curRenderLod = 1;
    private readonly Plane[] _frustumPlanes = new Plane[PlaneCount];
    private readonly Vector3[] _frustumCorners = new Vector3[4];
    private Rect _cameraGroundRect;
    private Transform? _resRoot;
    private bool _enableShadow;
    private uint _dynamicObjIDCounter;
    private uint _staticObjIDMaxValue;
    private readonly Dictionary<uint, int> _dynamicObj2Node = new();
    private RenderSystem? _renderSystem;
    private WorldResource? _worldResource;
    private readonly NodeReader? _nodeReader;

    /// <summary>One object drawn in a frame.</summary>
    public readonly record struct RenderEntry(uint objId, uint assetId);

    /// <summary>A node with loaded objects and the engine time after which they may be dropped.</summary>
    public record struct NodeLoadInfo(int nodeId, float unloadTime);

    public WorldRenderer()
    {
        _lodParameters = TreeNode.BuildLevelTable(0, out _allNodeCount);
        _allNodes = [];
    }

    public WorldRenderer(Vector2 mapMin, Vector2 mapMax, int lodCount) : this(mapMin, mapMax, lodCount, null)
    {
    }

    public WorldRenderer(Vector2 mapMin, Vector2 mapMax, int lodCount, string? objFilePath)
    {
        _mapRect = Rect.MinMaxRect(mapMin.X, mapMin.Y, mapMax.X, mapMax.Y);
        _lodCount = lodCount;
        if (objFilePath is not null)
            _nodeReader = new NodeReader(objFilePath);
        _lodParameters = TreeNode.BuildLevelTable(lodCount, out _allNodeCount);
        _allNodes = new TreeNode[_allNodeCount];
        _allNodes[0] = new TreeNode((byte)lodCount, new Vector2Int(0, 0));
        _nodeTempList1 = new NativeList<Vector2Int>(Room(FRAME_NODE_LOD_MAX_COUNT));
        _nodeTempList2 = new NativeList<Vector2Int>(Room(FRAME_NODE_LOD_MAX_COUNT));
        _finalNodeList = new NativeList<Vector3Int>(Room(FRAME_NODE_FINAL_MAX_COUNT));
        _nativeFrustumPlanes = new NativeArray<Plane>(PlaneCount);
    }

    /// <summary>
    /// Starts a renderer from the data file, the object file and the resource asset and hands it to
    /// <paramref name="action"/>; a failure is logged and the action is not called.
    /// </summary>
    public static void LoadAsync(string dataFilePath, string objFilePath, string resFilePath, Action<WorldRenderer> action)
    {
        Log.Info("[WorldRenderer] 开始初始化");
        var assets = GameLauncher.AssetManager;
        if (assets is null)
        {
            Log.Error("[WorldRenderer] 资源管理未初始化");
            return;
        }

        if (assets._assetUseType == AssetUseType.AssetBundle)
        {
            if (ResolveObjectFile(assets, objFilePath) is not { } local)
                return;
            objFilePath = local;
        }

        Log.Info("[WorldRenderer] 加载data: " + dataFilePath);
        assets.LoadAsync<TextAsset>(dataFilePath, (asset, handle) => OnDataLoaded(assets, asset, handle, objFilePath, resFilePath, action));
    }

    /// <summary>
    /// The object file's copy in the persistent resource folder. Only a bare raw-file name of the builder's form is
    /// accepted, and the combined path must stay inside the folder, since the name comes from a downloaded manifest.
    /// </summary>
    public static string? ResolveObjectFile(AssetManager assets, string objFilePath)
    {
        var name = assets.GetRawFileName(objFilePath);
        var folder = Path.GetFullPath(MavConstDefine.persistentResFolder);
        var path = MavConstDefine.persistentResFolder + "/" + name;
        if (name is null || !RawFileName().IsMatch(name) || !Path.GetFullPath(path).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error("[WorldRenderer] 地物文件路径非法: " + path);
            return null;
        }

        if (!File.Exists(path))
            BuildHelp.CheckAndDownloadFile(path, MavSetting.resFolder + "/" + name);
        return path;
    }

    private static void OnDataLoaded(AssetManager assets, EngineObject? asset, int handle, string objFilePath, string resFilePath, Action<WorldRenderer> action)
    {
        WorldRenderer renderer;
        try
        {
            if (asset is not TextAsset text)
                throw new InvalidDataException("the world data file did not load");
            using var reader = new BinaryReader(new MemoryStream(text.bytes));
            var (mapRect, lodCount) = WorldDataFileReader.ReadHeader(reader);
            renderer = new WorldRenderer(mapRect.min, mapRect.max, lodCount, objFilePath);
            try
            {
                renderer.ReadDataFile(reader);
            }
            catch
            {
                renderer.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            Log.Error("[WorldRenderer] 读取data失败: " + e.Message);
            return;
        }
        finally
        {
            assets.UnLoadGUid(handle);
        }

        Log.Info("[WorldRenderer] 加载res: " + resFilePath);
        assets.LoadSync<WorldResource>(resFilePath, (res, resHandle) => OnResourceLoaded(assets, renderer, res, resHandle, action));
    }

    private static void OnResourceLoaded(AssetManager assets, WorldRenderer renderer, EngineObject? asset, int handle, Action<WorldRenderer> action)
    {
        if (asset is not WorldResource resource)
        {
            Log.Error("[WorldRenderer] 加载res失败");
            renderer.Dispose();
            return;
        }

        var copy = EngineObject.Instantiate(resource);
        assets.UnLoadGUid(handle);
        var root = new SceneObject(ResourceRootName);
        EngineObject.DontDestroyOnLoad(root);
        renderer.AttachResource(copy, root.transform);
        action(renderer);
    }

    [GeneratedRegex("^[0-9]+\\.ab$")]
    private static partial Regex RawFileName();

    public Camera? Camera { get; set; }

    public Rect MapRect { get => _mapRect; set => _mapRect = value; }

    public int LodCount { get => _lodCount; set => _lodCount = value; }

    public float CameraFadeSize { get; set; } = 5f;

    public int CurRenderLOD
    {
        get => _curRenderLod;
        set => _curRenderLod = Math.Clamp(value, 1, Math.Max(1, MaxRenderLod));
    }

    public int MaxRenderLod { get; set; } = 5;

    /// <summary>Hands out the next run-time object id, above every id of the data file.</summary>
    public uint DynamicObjID
    {
        get
        {
            var id = _dynamicObjIDCounter < _staticObjIDMaxValue ? _staticObjIDMaxValue + 1 : _dynamicObjIDCounter;
            _dynamicObjIDCounter = id + 1;
            return id;
        }
    }

    /// <summary>The data file's maximum static object id + 1.</summary>
    public uint StaticObjIDMaxValue => _staticObjIDMaxValue;

    public int AllNodeCount => _allNodeCount;

    public Rect CameraGroundRect => _cameraGroundRect;

    public IReadOnlyDictionary<uint, int> DynamicObjects => _dynamicObj2Node;

    public IReadOnlyList<RenderEntry> DrawnObjects => _preFrameRenderEntries;

    public IReadOnlyList<NodeLoadInfo> LoadedNodes => _loadedNodes;

    public ReadOnlySpan<Vector3Int> FinalNodes => _finalNodeList is null ? default : _finalNodeList.AsSpan();

    public RenderSystem? RenderSystem => _renderSystem;

    public Transform? ResourceRoot => _resRoot;

    /// <summary>Reads the rest of the world data file after its header, replacing the node table.</summary>
    public void ReadDataFile(BinaryReader? reader)
    {
        if (reader is null)
            return;
        var nodes = WorldDataFileReader.ReadNodes(reader, _lodParameters, out var maxStaticId);
        FreeNodeArrays();
        _allNodes = nodes;
        _staticObjIDMaxValue = maxStaticId + 1;
    }

    /// <summary>Takes a private copy of the resource registry and the render system over it, and the template root.</summary>
    public void AttachResource(WorldResource resource, Transform? resRoot)
    {
        _worldResource = resource;
        _worldResource.Initialize();
        _renderSystem = new RenderSystem(_worldResource) { Camera = Camera };
        _resRoot = resRoot;
        TemplateData.Root = resRoot;
    }

    public void OnRender()
    {
        if (_finalNodeList is null)
            return;
        SetCameraParameters();
        CullNodes();
        LoadVisibleNodes();
        CullObjects();
        DrawVisibleObjects();
        UnloadNodes(false);
    }

    public void Cleanup()
    {
        _curFrameRenderEntries.Clear();
        _preFrameRenderEntries.Clear();
        UnloadNodes(true);
        _nodeReader?.Clear();
        _renderSystem?.Clear();
    }

    public void Dispose()
    {
        Cleanup();
        FreeNodeArrays();
        _nodeTempList1?.Dispose();
        _nodeTempList2?.Dispose();
        _finalNodeList?.Dispose();
        _nativeFrustumPlanes?.Dispose();
        _nodeTempList1 = _nodeTempList2 = null;
        _finalNodeList = null;
        _nativeFrustumPlanes = null;
        if (_worldResource is not null)
            EngineObject.Destroy(_worldResource);
        _worldResource = null;
        if (_resRoot is not null)
            EngineObject.Destroy(_resRoot.sceneObject);
        if (TemplateData.Root == _resRoot)
            TemplateData.Root = null;
        _resRoot = null;
        _nodeReader?.Clear();
    }

    public void UnloadNodes(bool force)
    {
        var now = Time.time;
        for (var i = _loadedNodes.Count - 1; i >= 0; i--)
        {
            var info = _loadedNodes[i];
            if (!force && now < info.unloadTime)
                continue;
            ref var node = ref _allNodes[info.nodeId];
            node.staticRenderObjects?.Dispose();
            node.staticRenderObjects = null;
            _loadedNodes.RemoveAt(i);
        }
    }

    public void SetShadowFilterShaders(IReadOnlyList<string> shaderNames) => _renderSystem?.SetShadowFilterShaders(shaderNames);

    public void SetEnableShadow(bool flag)
    {
        if (flag == _enableShadow)
            return;
        _enableShadow = flag;
        _renderSystem?.EnableShadow(flag);
    }

    public uint InsertObject(uint assetId, int renderLod, Vector3 position, float radius) =>
        InsertObject(assetId, renderLod, position, Vector3.Zero, Vector3.One, radius);

    public uint InsertObject(uint assetId, int renderLod, Vector3 position, Vector3 eulerAngles, float radius) =>
        InsertObject(assetId, renderLod, position, eulerAngles, Vector3.One, radius);

    public uint InsertObject(uint assetId, int renderLod, Vector3 position, Vector3 eulerAngles, Vector3 scale, float radius)
    {
        var item = new RenderObject
        {
            id = DynamicObjID,
            assetId = assetId,
            renderLod = (byte)Math.Clamp(renderLod, 1, Math.Max(1, MaxRenderLod)),
            radius = radius,
            matrix = RenderObject.BuildMatrix(position, eulerAngles, scale),
            isCreated = true,
        };
        var objRect = new Rect(position.X - radius, position.Z - radius, 2 * radius, 2 * radius);
        GetRootNode().InsertObject(item, objRect, this, true);
        return item.id;
    }

    public void RemoveObject(uint objId)
    {
        if (!_dynamicObj2Node.Remove(objId, out var nodeIndex))
            return;
        ref var node = ref _allNodes[nodeIndex];
        if (node.dynamicRenderObjects is not { Length: > 0 } objects)
            return;
        var span = objects.AsSpan();
        for (var i = span.Length - 1; i >= 0; i--)
        {
            if (span[i].id != objId)
                continue;
            span[(i + 1)..].CopyTo(span[i..]);
            objects.RemoveAtSwapBack(objects.Length - 1);
            break;
        }

        if (objects.Length != 0)
            return;
        objects.Dispose();
        node.dynamicRenderObjects = null;
    }

    public uint AddTemplateAsset(string path) =>
        _worldResource?.FindOrAddTemplateData(GameLauncher.AssetManager?.GetAssetHash(path) ?? 0).id ?? 0;

    public uint AddMeshAsset(string meshPath, string materialPath, bool instancing)
    {
        var assets = GameLauncher.AssetManager;
        var type = instancing ? RenderType.MeshInstancing : RenderType.Mesh;
        return _worldResource?.FindOrAddMeshData(assets?.GetAssetHash(meshPath) ?? 0, assets?.GetAssetHash(materialPath) ?? 0, type).id ?? 0;
    }

    public ref TreeNode GetNode(int level, Vector2Int xy) => ref _allNodes[GetNodeIndex(level, xy.x, xy.y)];

    public ref TreeNode GetRootNode() => ref _allNodes[0];

    public int GetNodeIndex(int level, int x, int y) => TreeNode.GetNodeIndex(_lodParameters, level, x, y);

    public int GetNodeIndex(Vector3Int xyLevel) => GetNodeIndex(xyLevel.z, xyLevel.x, xyLevel.y);

    public Rect GetNodeRect(int level, Vector2Int xy) => TreeNode.GetNodeRect(MapRect, _lodParameters, level, xy);

    public void MappingDynamicObj(uint id, int nodeIndex) => _dynamicObj2Node[id] = nodeIndex;

    public void DrawObject(in RenderObject item)
    {
        if (_renderSystem is null || !_renderSystem.TryGet(item.assetId, out var renderer) || renderer is null)
            return;
        renderer.Use(item.id);
        if (!renderer.IsReady)
            return;
        switch (renderer)
        {
            case TemplateRenderer template:
                template.Draw(item.id, item.matrix);
                break;
            case GraphicMeshRenderer mesh when renderer.RenderType is RenderType.MeshLightmap or RenderType.MeshLightmapInstancing:
                mesh.Draw(item.matrix, item.lightmapST);
                break;
            case GraphicMeshRenderer mesh:
                mesh.Draw(item.matrix);
                break;
        }
    }

    public void HideObject(uint objId, uint assetId)
    {
        if (_renderSystem is not null && _renderSystem.TryGet(assetId, out var renderer) && renderer is not null)
            renderer.Unuse(objId);
    }

    /// <summary>The ground rectangle under three rays: the forward ray's point, widened by the farther corner and the fade size.</summary>
    public static Rect GroundRect(Vector3 centre, Vector3 corner1, Vector3 corner2, float fade)
    {
        var halfX = fade + MathF.Max(MathF.Abs(centre.X - corner1.X), MathF.Abs(centre.X - corner2.X));
        var halfZ = fade + MathF.Max(MathF.Abs(centre.Z - corner1.Z), MathF.Abs(centre.Z - corner2.Z));
        return new Rect(centre.X - halfX, centre.Z - halfZ, 2 * halfX, 2 * halfZ);
    }

    /// <summary>Where a ray meets the ground y = 0; the origin when it runs parallel or away from it.</summary>
    public static Vector3 GroundPoint(Vector3 origin, Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        if (Mathf.Approximately(direction.Y, 0f))
            return Vector3.Zero;
        var t = -origin.Y / direction.Y;
        return t > 0 ? origin + direction * t : Vector3.Zero;
    }

    private static int Room(int requested) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(requested, 1));

    private void SetCameraParameters()
    {
        if (Camera is null)
            return;
        if (_renderSystem is not null)
            _renderSystem.Camera = Camera;
        GeometryUtility.CalculateFrustumPlanes(Camera, _frustumPlanes);
        _frustumPlanes.CopyTo(_nativeFrustumPlanes!.AsSpan());
        _cameraGroundRect = CameraGround(Camera);
    }

    private Rect CameraGround(Camera camera)
    {
        var transform = camera.transform;
        var origin = transform.position;
        var forward = transform.forward;
        Vector3 p1, p2;
        if (camera.orthographic)
        {
            var s = camera.orthographicSize;
            var a = camera.aspect;
            p1 = GroundPoint(transform.TransformPoint(new Vector3(-s * a, -s, camera.nearClipPlane)), forward);
            p2 = GroundPoint(transform.TransformPoint(new Vector3(s * a, s, camera.nearClipPlane)), forward);
        }
        else
        {
            camera.CalculateFrustumCorners(new Rect(0, 0, 1, 1), camera.farClipPlane, _frustumCorners);
            p1 = GroundPoint(origin, transform.TransformPoint(_frustumCorners[0]) - origin);
            p2 = GroundPoint(origin, transform.TransformPoint(_frustumCorners[2]) - origin);
        }

        return GroundRect(GroundPoint(origin, forward), p1, p2, CameraFadeSize);
    }

    private void CullNodes()
    {
        var toTest = _nodeTempList1!;
        var collect = _nodeTempList2!;
        toTest.Clear();
        collect.Clear();
        _finalNodeList!.Clear();
        toTest.Add(new Vector2Int(0, 0));
        if (_lodCount < _curRenderLod - 1)
            return;
        for (var level = _lodCount; level >= _curRenderLod - 1; level--)
        {
            if (4 * toTest.Length >= collect.Capacity || _finalNodeList.Capacity - _finalNodeList.Length < toTest.Length)
                break;
            var job = new CullingNodeJob
            {
                nodePtr = _allNodes,
                cameraGroundRect = _cameraGroundRect,
                mapRect = _mapRect,
                curLod = level,
                lodParameters = _lodParameters,
                consumeNodeList = toTest,
                appendNodeList = collect.AsParallelWriter(),
                finalNodeList = _finalNodeList.AsParallelWriter(),
            };
            job.Schedule(toTest.Length, NodeBatch).Complete();
            (toTest, collect) = (collect, toTest);
            collect.Clear();
        }
        // Workers append in the order they happen to run: a still camera must find the same nodes in the same order each
        // frame (coarsest level first, as walked), so its draws repeat and are recorded again as they were.
        _finalNodeList.AsSpan().Sort(static (a, b) => a.z != b.z ? b.z.CompareTo(a.z) : a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
    }

    private void LoadVisibleNodes()
    {
        var keepUntil = Time.time + NODE_KEEP_TIME;
        foreach (var entry in _finalNodeList!.AsSpan())
        {
            var index = GetNodeIndex(entry);
            ref var node = ref _allNodes[index];
            if (node.staticRenderObjects is not null)
            {
                var at = LoadedAt(index);
                if (at >= 0)
                    _loadedNodes[at] = _loadedNodes[at] with { unloadTime = keepUntil };
                continue;
            }

            if (node.offset == 0 || _nodeReader is null)
                continue;
            _nodeReader.Read(ref node);
            _loadedNodes.Add(new NodeLoadInfo(index, keepUntil));
        }
    }

    private int LoadedAt(int nodeId)
    {
        for (var i = 0; i < _loadedNodes.Count; i++)
        {
            if (_loadedNodes[i].nodeId == nodeId)
                return i;
        }
        return -1;
    }

    private void CullObjects()
    {
        var handles = _cullHandles;
        handles.Clear();
        foreach (var entry in _finalNodeList!.AsSpan())
        {
            ref var node = ref _allNodes[GetNodeIndex(entry)];
            ScheduleCulling(node.staticRenderObjects, handles);
            ScheduleCulling(node.dynamicRenderObjects, handles);
        }

        JobHandle.CompleteAll(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(handles));
        handles.Clear();
    }

    private void ScheduleCulling(NativeList<RenderObject>? objects, List<JobHandle> handles)
    {
        if (objects is not { Length: > 0 })
            return;
        var job = new CullingObjectJob
        {
            renderObjectPtr = objects,
            renderLod = _curRenderLod,
            frustumPlanePtr = _nativeFrustumPlanes!,
            frustumCount = PlaneCount,
        };
        handles.Add(job.Schedule(objects.Length, ObjectBatch));
    }

    private void DrawVisibleObjects()
    {
        _curFrameRenderEntries.Clear();
        foreach (var entry in _finalNodeList!.AsSpan())
        {
            ref var node = ref _allNodes[GetNodeIndex(entry)];
            DrawArray(node.staticRenderObjects);
            DrawArray(node.dynamicRenderObjects);
        }

        _renderSystem?.UpdateDirty();
        foreach (var entry in _preFrameRenderEntries)
            HideObject(entry.objId, entry.assetId);
        (_curFrameRenderEntries, _preFrameRenderEntries) = (_preFrameRenderEntries, _curFrameRenderEntries);
        _renderSystem?.CheckUnload();
    }

    private void DrawArray(NativeList<RenderObject>? objects)
    {
        if (objects is null)
            return;
        foreach (ref readonly var item in objects.AsSpan())
        {
            if (item.isCulled)
                continue;
            _curFrameRenderEntries.Add(new RenderEntry(item.id, item.assetId));
            DrawObject(item);
        }
    }

    private void FreeNodeArrays()
    {
        foreach (ref var node in _allNodes.AsSpan())
        {
            node.staticRenderObjects?.Dispose();
            node.dynamicRenderObjects?.Dispose();
            node.staticRenderObjects = null;
            node.dynamicRenderObjects = null;
        }
    }
}
