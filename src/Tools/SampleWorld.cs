using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Corvel.WorldRender;
using Engine;
using Engine.Assets;
using MavScript;

namespace Tools;

/// <summary>
/// The sample world's sources for the content builder, written by the host's own writers: the world data file, the
/// object file (a raw file), the resource asset, a box mesh, scenery shaders and materials, a lightmap, a two-box
/// template, the zone map, and the world render test scene with its region data. The same call always writes the same bytes.
/// </summary>
public static partial class SampleWorld
{
    public const string Folder = ContentBuilder.AssetRoot + "/BigWorld";
    public const string RawFolder = ContentBuilder.RawRoot + "/BigWorld";
    public const string DataFile = Folder + "/world_data.bytes";
    public const string ZoneMapFile = Folder + "/zone_map.bytes";
    public const string ResourceFile = Folder + "/WorldResource.asset";
    public const string ObjectFile = RawFolder + "/world_objects.bytes";
    public const string BoxMesh = Folder + "/Mesh/box.obj";
    public const string SceneryShader = Folder + "/Shader/Scenery.shader";
    public const string LightmapShader = Folder + "/Shader/SceneryLightmap.shader";
    public const string MarkerMaterial = Folder + "/Material/marker.mat";
    public const string BoxMaterial = Folder + "/Material/box.mat";
    public const string LightmapMaterial = Folder + "/Material/lightmapped.mat";
    public const string PairMaterialA = Folder + "/Material/pair_a.mat";
    public const string PairMaterialB = Folder + "/Material/pair_b.mat";
    public const string LightmapTexture = Folder + "/Lightmap/lightmap.png";
    public const string PairTemplate = Folder + "/Prefab/scenery_pair.prefab";

    public const string SceneryShaderName = "World/Scenery";
    public const string LightmapShaderName = "World/SceneryLightmap";
    public const int LightmapSize = 64;

    /// <summary>Writes the sources below <paramref name="sourceRoot"/>, replacing the world's two folders whole.</summary>
    public static void Write(string sourceRoot)
    {
        foreach (var folder in new[] { Folder, RawFolder })
        {
            var path = Path.Combine(sourceRoot, folder);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        AddScenery(files);
        files[ZoneMapFile] = global::World.WorldZoneMapWriter.ToBytes(ZoneMap(), 3);
        AddLooks(files);
        AddTestScene(files);
        foreach (var (logicalPath, bytes) in files)
        {
            var path = Path.Combine(sourceRoot, logicalPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>The box mesh, shaders, materials, lightmap and the two-box template.</summary>
    private static void AddLooks(IDictionary<string, byte[]> files)
    {
        var box = Box();
        var scenery = SceneryShaderOf(SceneryShaderName, lightmapped: false);
        var lightmapped = SceneryShaderOf(LightmapShaderName, lightmapped: true);
        files[BoxMesh] = Encoding.UTF8.GetBytes(ObjMeshWriter.Write(box));
        files[SceneryShader] = ShaderJson.WriteUtf8(scenery);
        files[LightmapShader] = ShaderJson.WriteUtf8(lightmapped);
        var materials = new (string Path, Shader Shader, Color Color)[]
        {
            (MarkerMaterial, scenery, new Color(1f, 0f, 0f, 1f)),
            (BoxMaterial, scenery, new Color(0.2f, 0.65f, 0.3f, 1f)),
            (LightmapMaterial, lightmapped, new Color(0.9f, 0.9f, 0.85f, 1f)),
            (PairMaterialA, scenery, new Color(0.25f, 0.4f, 0.8f, 1f)),
            (PairMaterialB, scenery, new Color(0.85f, 0.75f, 0.3f, 1f)),
        };
        var assets = new Dictionary<EngineObject, AssetReference>(ReferenceEqualityComparer.Instance)
        {
            [box] = Reference(BoxMesh, typeof(Mesh)),
            [scenery] = Reference(SceneryShader, typeof(Shader)),
            [lightmapped] = Reference(LightmapShader, typeof(Shader)),
        };
        foreach (var (path, shader, color) in materials)
        {
            var material = new Material(shader) { name = Path.GetFileNameWithoutExtension(path), color = color };
            assets[material] = Reference(path, typeof(Material));
            files[path] = MaterialPayload.Write(material, asset => assets.GetValueOrDefault(asset));
        }

        files[LightmapTexture] = PngCodec.Encode(LightmapSize, LightmapSize, LightmapPixels()) ?? throw new InvalidOperationException("the lightmap does not encode");
        files[PairTemplate] = PairTemplateOf(box, materials, assets);
    }

    /// <summary>Two boxes side by side under one root, blue and yellow.</summary>
    private static byte[] PairTemplateOf(Mesh box, (string Path, Shader Shader, Color Color)[] materials, Dictionary<EngineObject, AssetReference> assets)
    {
        var root = new SceneObject("scenery_pair");
        try
        {
            foreach (var (name, x, materialPath) in new[] { ("left", -0.6f, PairMaterialA), ("right", 0.6f, PairMaterialB) })
            {
                var child = new SceneObject(name);
                child.transform.SetParent(root.transform, false);
                child.transform.localPosition = new Vector3(x, 0, 0);
                child.transform.localScale = new Vector3(1, 1.5f, 1);
                child.AddComponent<MeshFilter>().sharedMesh = box;
                child.AddComponent<MeshRenderer>().sharedMaterial = MaterialAt(materialPath, assets);
            }

            return TemplateSerializer.Write(root, asset => assets.GetValueOrDefault(asset));
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    private static Material MaterialAt(string path, Dictionary<EngineObject, AssetReference> assets) =>
        assets.First(pair => pair.Value.asset == path && pair.Key is Material).Key as Material ?? throw new InvalidOperationException(path);

    /// <summary>A reference by logical path, which the content builder turns into the path hash.</summary>
    private static AssetReference Reference(string logicalPath, Type type) => new(logicalPath, TypeRegistry.NameOf(type));

    /// <summary>A data asset source: the serializer's JSON with the type the builder puts into the bundle table.</summary>
    private static byte[] DataAssetSource(DataAsset asset, Func<EngineObject, AssetReference?>? assetOf = null)
    {
        var document = JsonNode.Parse(DataAssetSerializer.Write(asset, assetOf))!.AsObject();
        var source = new JsonObject { ["type"] = TypeRegistry.NameOf(asset.GetType()) };
        foreach (var (key, value) in document.ToArray())
        {
            document.Remove(key);
            source[key] = value;
        }

        return Encoding.UTF8.GetBytes(source.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>A 4 × 4 grid of soft grey tiles, each brighter towards one corner.</summary>
    private static byte[] LightmapPixels()
    {
        var rgba = new byte[LightmapSize * LightmapSize * 4];
        const int tile = LightmapSize / 4;
        for (var y = 0; y < LightmapSize; y++)
        for (var x = 0; x < LightmapSize; x++)
        {
            var shade = 0.55f + 0.45f * ((x % tile) + (y % tile)) / (2f * (tile - 1));
            var tint = 0.9f + 0.1f * ((x / tile + y / tile) % 2);
            var at = (y * LightmapSize + x) * 4;
            rgba[at] = (byte)(255 * shade * tint);
            rgba[at + 1] = (byte)(255 * shade);
            rgba[at + 2] = (byte)(255 * shade * (2f - tint));
            rgba[at + 3] = 255;
        }

        return rgba;
    }

    /// <summary>A unit box standing on the ground (y 0 to 1), each face wound clockwise seen from outside, a whole uv square per face.</summary>
    public static Mesh Box()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var start = vertices.Count;
            var centre = normal * 0.5f + new Vector3(0, 0.5f, 0);
            vertices.AddRange([centre + (-u - v) * 0.5f, centre + (u - v) * 0.5f, centre + (u + v) * 0.5f, centre + (-u + v) * 0.5f]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
            foreach (var (a, b, c) in new[] { (0, 1, 2), (0, 2, 3) })
            {
                var outward = Vector3.Dot(Vector3.Cross(vertices[start + b] - vertices[start + a], vertices[start + c] - vertices[start + a]), normal) > 0f;
                triangles.AddRange(outward ? [start + a, start + b, start + c] : [start + a, start + c, start + b]);
            }
        }

        var mesh = new Mesh { name = "box", vertices = [.. vertices], normals = [.. normals], uv = [.. uvs], triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
