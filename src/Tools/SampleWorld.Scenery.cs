using System.Numerics;
using Corvel.WorldRender;
using Engine;

namespace Tools;

public static partial class SampleWorld
{
    public const float MapSize = 1024;
    public const int LodCount = 3;
    public const int ObjectCount = 2000;

    /// <summary>The render level every sample object is drawn at; a camera over the whole map reaches it.</summary>
    public const int ObjectRenderLod = 2;

    public const uint MarkerId = 1;
    public const uint BoxId = 2;
    public const uint LightmappedId = 3;
    public const uint PairId = 4;

    private const int BoxCount = 1000;
    private const int LightmappedCount = 800;
    private const float MarkerSide = 24;
    private const float MarkerClearance = 64;

    /// <summary>The red marker boxes, one in the middle of each quarter of the map.</summary>
    public static readonly Vector3[] Markers = [new(256, 0, 256), new(768, 0, 256), new(256, 0, 768), new(768, 0, 768)];

    /// <summary>The data file, the object file and the resource asset.</summary>
    private static void AddScenery(IDictionary<string, byte[]> files)
    {
        var mapRect = new Rect(0, 0, MapSize, MapSize);
        using var tree = new WorldRenderer(mapRect.min, mapRect.max, LodCount);
        foreach (var item in Objects())
        {
            var position = item.Pos;
            var objRect = new Rect(position.X - item.radius, position.Z - item.radius, 2 * item.radius, 2 * item.radius);
            tree.GetRootNode().InsertObject(item, objRect, tree, false);
        }

        files[ObjectFile] = ObjectFileWriter.ToBytes(tree._allNodes);
        files[DataFile] = WorldDataFileWriter.ToBytes(mapRect, LodCount, ObjectCount, tree._allNodes);
        files[ResourceFile] = DataAssetSource(Resource());
    }

    /// <summary>The four markers first, then instanced boxes, lightmapped boxes and box pairs at seeded places clear of the markers.</summary>
    private static IEnumerable<RenderObject> Objects()
    {
        uint id = 0;
        foreach (var marker in Markers)
            yield return Placed(++id, MarkerId, marker, Vector3.Zero, new Vector3(MarkerSide), Vector4.Zero);
        var random = new System.Random(20261227);
        while (id < ObjectCount)
        {
            var position = new Vector3(16 + random.NextSingle() * (MapSize - 32), 0, 16 + random.NextSingle() * (MapSize - 32));
            var turn = new Vector3(0, 15 * random.Next(24), 0);
            var scale = new Vector3(6 + random.NextSingle() * 6, 6 + random.NextSingle() * 14, 6 + random.NextSingle() * 6);
            if (Markers.Any(marker => MathF.Max(MathF.Abs(marker.X - position.X), MathF.Abs(marker.Z - position.Z)) < MarkerClearance))
                continue;
            var next = ++id - (uint)Markers.Length;
            var assetId = next <= BoxCount ? BoxId : next <= BoxCount + LightmappedCount ? LightmappedId : PairId;
            var tile = (int)(next % 16);
            var lightmapST = assetId == LightmappedId ? new Vector4(0.25f, 0.25f, tile % 4 * 0.25f, tile / 4 * 0.25f) : Vector4.Zero;
            yield return Placed(id, assetId, position, turn, scale, lightmapST);
        }
    }

    private static RenderObject Placed(uint id, uint assetId, Vector3 position, Vector3 turn, Vector3 scale, Vector4 lightmapST) => new()
    {
        id = id,
        assetId = assetId,
        renderLod = ObjectRenderLod,
        radius = 0.5f * MathF.Sqrt(scale.X * scale.X * 2.25f + scale.Y * scale.Y + scale.Z * scale.Z),
        lightmapST = lightmapST,
        matrix = RenderObject.BuildMatrix(position, turn, scale),
    };

    /// <summary>The resource registry: a plain box (the markers), an instanced box, a lightmapped instanced box and the box pair.</summary>
    private static WorldResource Resource()
    {
        var resource = DataAsset.CreateInstance<WorldResource>();
        resource.name = "WorldResource";
        var meshes = new List<MeshData>
        {
            new() { id = MarkerId, renderType = RenderType.Mesh, meshAssetHash = Hash(BoxMesh), materialAssetHash = Hash(MarkerMaterial) },
            new() { id = BoxId, renderType = RenderType.MeshInstancing, meshAssetHash = Hash(BoxMesh), materialAssetHash = Hash(BoxMaterial) },
        };
        var lightmapped = new List<MeshLightmapData>
        {
            new()
            {
                id = LightmappedId, renderType = RenderType.MeshLightmapInstancing, meshAssetHash = Hash(BoxMesh),
                materialAssetHash = Hash(LightmapMaterial), lightmapColorHash = Hash(LightmapTexture),
            },
        };
        var templates = new List<TemplateData> { new() { id = PairId, renderType = RenderType.Template, templateAssetHash = Hash(PairTemplate) } };
        resource.SetDatas(PairId, templates, meshes, lightmapped);
        return resource;
    }

    private static uint Hash(string logicalPath) => SourceConverter.HashOf(logicalPath);
}
