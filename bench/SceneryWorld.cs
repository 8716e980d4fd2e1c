using System.Numerics;
using Corvel.WorldRender;
using Engine;

namespace Bench;

/// <summary>
/// A 1024 × 1024 scenery of three levels written by the writers, seen whole from above at render level 2, its objects
/// spread over the 16 nodes of level 1. A view of the whole map never reaches level 0: its 64 nodes would fill the
/// children list (the walk stops at 4 × 64), so every node the walk visits is visible and loaded.
/// </summary>
public sealed class SceneryWorld : IDisposable
{
    private const int LodCount = 3;
    private const float MapSize = 1024;
    private const int InstancesPerBatch = 120;
    private const int ObjectLevel = 1;
    private const int RenderLevel = ObjectLevel + 1;

    private SceneryWorld(WorldRenderer renderer) => Renderer = renderer;

    public WorldRenderer Renderer { get; }

    public static SceneryWorld Create(string folder, int objectCount, int resourceCount, Mesh mesh, Material material)
    {
        var levels = TreeNode.BuildLevelTable(LodCount, out var count);
        var nodes = new TreeNode[count];
        for (var level = LodCount; level >= 0; level--)
        {
            for (var y = 0; y < levels[level].x; y++)
            for (var x = 0; x < levels[level].x; x++)
                nodes[TreeNode.GetNodeIndex(levels, level, x, y)] = new TreeNode((byte)level, new Vector2Int(x, y)) { isDivide = level > 0 };
        }

        var random = new System.Random(5);
        var side = MapSize / levels[ObjectLevel].x;
        var levelNodes = levels[ObjectLevel].x * levels[ObjectLevel].y;
        for (var i = 0; i < objectCount; i++)
        {
            ref var node = ref nodes[levels[ObjectLevel].z + i % levelNodes];
            var position = new Vector3((node.xy.x + random.NextSingle()) * side, 0, (node.xy.y + random.NextSingle()) * side);
            node.staticRenderObjects ??= new NativeList<RenderObject>(objectCount / levelNodes + 1);
            node.staticRenderObjects.Add(new RenderObject
            {
                id = (uint)i + 1, assetId = (uint)(i % resourceCount) + 1, renderLod = RenderLevel, radius = 1,
                matrix = Matrix4x4.CreateTranslation(position),
            });
        }

        var objPath = Path.Combine(folder, "objects.bytes");
        File.WriteAllBytes(objPath, ObjectFileWriter.ToBytes(nodes));
        foreach (ref var node in nodes.AsSpan())
            node.staticRenderObjects?.Dispose();
        var data = WorldDataFileWriter.ToBytes(new Rect(0, 0, MapSize, MapSize), LodCount, (uint)objectCount, nodes);
        using var reader = new BinaryReader(new MemoryStream(data));
        var (mapRect, lodCount) = WorldDataFileReader.ReadHeader(reader);
        var renderer = new WorldRenderer(mapRect.min, mapRect.max, lodCount, objPath) { Camera = TopCamera(), CurRenderLOD = RenderLevel };
        renderer.ReadDataFile(reader);
        var meshes = Enumerable.Range(1, resourceCount)
            .Select(id => new MeshData { id = (uint)id, renderType = RenderType.MeshInstancing, meshAssetHash = 1, materialAssetHash = 2 }).ToList();
        var resource = DataAsset.CreateInstance<WorldResource>();
        resource.SetDatas((uint)resourceCount, [], meshes, []);
        renderer.AttachResource(resource, null);
        foreach (var entry in meshes)
        {
            renderer.RenderSystem!.TryGet(entry.id, out var meshRenderer);
            meshRenderer?.Use(0);
            entry.OnMeshLoaded(mesh, 1);
            entry.OnMaterialLoaded(material, 2);
        }

        return new SceneryWorld(renderer);
    }

    /// <summary>The drawn objects' matrices grouped by resource and cut into instanced batches, as the renderers submit them.</summary>
    public Matrix4x4[][] Batches()
    {
        var byAsset = new Dictionary<uint, List<Matrix4x4>>();
        foreach (var entry in Renderer.FinalNodes)
        {
            var objects = Renderer.GetNode(entry.z, new Vector2Int(entry.x, entry.y)).staticRenderObjects;
            if (objects is null)
                continue;
            foreach (var item in objects.AsSpan())
            {
                if (!item.isCulled)
                    (byAsset.TryGetValue(item.assetId, out var list) ? list : byAsset[item.assetId] = new List<Matrix4x4>()).Add(item.matrix);
            }
        }

        return byAsset.Values.SelectMany(list => list.Chunk(InstancesPerBatch)).ToArray();
    }

    public void Dispose() => Renderer.Dispose();

    private static Camera TopCamera()
    {
        var camera = new SceneObject("scenery camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = MapSize * 0.6f;
        camera.farClipPlane = 2000;
        camera.transform.position = new Vector3(MapSize / 2, 1000, MapSize / 2);
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        return camera;
    }
}
