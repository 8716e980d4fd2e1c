using System.Numerics;
using System.Text;
using Corvel.WorldRender;
using Engine;
using Engine.Assets;
using Host.Tests.assets;
using Tools;
using World;

namespace Host.Tests.Tools;

/// <summary>The sample world's sources as "build-world" writes them, and what the host's readers make of them.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleWorldTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Build_world_twice_writes_the_same_files_and_replaces_stale_ones()
    {
        var first = Path.Combine(folder.Path, "first");
        var second = Path.Combine(folder.Path, "second");
        var stale = Path.Combine(second, SampleWorld.Folder, "stale.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "left over");

        var runs = new[] { HostProcess.RunTools(BuildWorldCommand.Name, first), HostProcess.RunTools(BuildWorldCommand.Name, second) };

        Assert.All(runs, result => Assert.Equal(0, result.ExitCode));
        var written = Files(first);
        Assert.Equal(written.Keys, Files(second).Keys);
        Assert.All(written, file => Assert.True(file.Value.AsSpan().SequenceEqual(Files(second)[file.Key]), file.Key + " differs"));
        Assert.Contains(SampleWorld.ObjectFile, written.Keys);
        Assert.Contains(SampleWorld.LightmapTexture, written.Keys);
    }

    [Fact]
    public void The_content_s_world_sources_are_what_build_world_writes()
    {
        SampleWorld.Write(folder.Path);

        var expected = Files(folder.Path);
        var content = Files(RepositoryFolder.Root + "/content");
        Assert.All(expected, file => Assert.True(content.TryGetValue(file.Key, out var bytes) && bytes.AsSpan().SequenceEqual(file.Value),
            $"{file.Key} is out of date: run dotnet run --project src/Tools -- build-world content, then rebuild content/StreamingAssets"));
    }

    [Fact]
    public void The_data_and_object_files_hold_two_thousand_objects_of_four_resources_with_the_markers_first()
    {
        SampleWorld.Write(folder.Path);
        using var reader = new BinaryReader(File.OpenRead(Path.Combine(folder.Path, SampleWorld.DataFile)));
        var (mapRect, lodCount) = WorldDataFileReader.ReadHeader(reader);
        using var renderer = new WorldRenderer(mapRect.min, mapRect.max, lodCount);

        renderer.ReadDataFile(reader);
        var objects = ReadAll(renderer, Path.Combine(folder.Path, SampleWorld.ObjectFile));

        Assert.Equal((new Rect(0, 0, 1024, 1024), 3), (mapRect, lodCount));
        Assert.Equal(SampleWorld.ObjectCount + 1u, renderer.StaticObjIDMaxValue);
        Assert.Equal(Enumerable.Range(1, 2000).Select(id => (uint)id), objects.Select(item => item.id).Order());
        Assert.Equal([1u, 2u, 3u, 4u], objects.Select(item => item.assetId).Distinct().Order());
        Assert.All(objects, item => Assert.Equal(SampleWorld.ObjectRenderLod, item.renderLod));
        var markers = objects.Where(item => item.assetId == SampleWorld.MarkerId).Select(item => item.Pos).OrderBy(p => p.Z).ThenBy(p => p.X);
        Assert.Equal(SampleWorld.Markers, markers);
        Assert.All(objects.Where(item => item.assetId == SampleWorld.LightmappedId), item => Assert.Equal(0.25f, item.lightmapST.X));
    }

    [Fact]
    public void The_resource_asset_names_the_box_materials_lightmap_and_pair_by_path_hash()
    {
        TypeRegistry.Register(typeof(WorldResource).Assembly);
        SampleWorld.Write(folder.Path);
        var source = SourceConverter.Convert(Path.Combine(folder.Path, SampleWorld.ResourceFile), SampleWorld.ResourceFile, "world");
        var entry = Assert.Single(source.entries);

        var resource = (WorldResource)DataAssetSerializer.Read(entry.payload, entry.typeName, null)!;
        resource.Initialize();

        Assert.Equal(4u, resource.ResIDCounter);
        Assert.True(resource.TryGet(SampleWorld.LightmappedId, out var lightmapped));
        Assert.Equal(SourceConverter.HashOf(SampleWorld.LightmapTexture), ((MeshLightmapData)lightmapped!).lightmapColorHash);
        Assert.Equal(RenderType.MeshLightmapInstancing, lightmapped.renderType);
        Assert.Equal(SourceConverter.HashOf(SampleWorld.PairTemplate), Assert.Single(resource.TemplateDatas).templateAssetHash);
        Assert.Equal([RenderType.Mesh, RenderType.MeshInstancing], resource.MeshDatas.Select(data => data.renderType));
    }

    [Fact]
    public void The_zone_map_is_a_version_3_grid_of_four_zones_with_strips_an_island_and_its_port()
    {
        SampleWorld.Write(folder.Path);
        var map = new WorldZoneMapData();

        using (var reader = new BinaryReader(File.OpenRead(Path.Combine(folder.Path, SampleWorld.ZoneMapFile))))
            map.Load(reader);

        Assert.Equal((3, 64, 64), (map.version, map.width, map.height));
        Assert.Equal([1, 2, 3, 4], map.zones!.Keys.Select(id => (int)id));
        Assert.Equal(4, map.businessEdgeDatas!.Length);
        Assert.All(map.zones.Values, zone => Assert.Equal(12, zone.triangles!.Length));
        Assert.Equal((short)4, map.grid2zone![63 * 64 + 63]);
        var island = Assert.Single(map.islands!.Values);
        Assert.Equal([SampleWorld.PortIndex], island.ports);
        Assert.Equal(SampleWorld.PortIndex, map.zones[1].PortIndex);
        Assert.Equal([SampleWorld.PortIndex], map.zones[1].GetAllLandingPoint());
    }

    [Fact]
    public void The_shaders_carry_the_instancing_and_lightmap_variants_and_a_shadow_caster_pass()
    {
        SampleWorld.Write(folder.Path);

        var scenery = ShaderJson.Read(File.ReadAllText(Path.Combine(folder.Path, SampleWorld.SceneryShader)));
        var lightmapped = ShaderJson.Read(File.ReadAllText(Path.Combine(folder.Path, SampleWorld.LightmapShader)));

        Assert.True(scenery.DeclaresKeyword("INSTANCING_ON"));
        Assert.False(scenery.DeclaresKeyword("LIGHTMAP_ON"));
        Assert.True(lightmapped.DeclaresKeyword("LIGHTMAP_ON") && lightmapped.DeclaresKeyword("INSTANCING_ON"));
        Assert.All([scenery, lightmapped], shader => Assert.Equal(1, shader.FindPass("ShadowCaster")));
    }

    [Fact]
    public void A_mesh_written_as_obj_reads_back_with_its_corners_and_sub_meshes()
    {
        var mesh = SampleWorld.Box();
        mesh.subMeshCount = 2;
        mesh.SetTriangles(mesh.GetTriangles(0)[..6], 0);
        mesh.SetTriangles(SampleWorld.Box().GetTriangles(0)[6..], 1);

        var read = ObjMeshReader.Read(ObjMeshWriter.Write(mesh), "box");

        Assert.Equal(mesh.vertices, read.vertices);
        Assert.Equal(mesh.uv, read.uv);
        Assert.Equal(mesh.normals, read.normals);
        Assert.Equal(mesh.GetTriangles(0), read.GetTriangles(0));
        Assert.Equal(mesh.GetTriangles(1), read.GetTriangles(1));
        Assert.Equal(new Bounds(new Vector3(0, 0.5f, 0), Vector3.One), read.bounds);
    }

    private static List<RenderObject> ReadAll(WorldRenderer renderer, string objectFile)
    {
        var objects = new List<RenderObject>();
        using var nodeReader = new NodeReader(objectFile);
        for (var i = 0; i < renderer.AllNodeCount; i++)
        {
            ref var node = ref renderer._allNodes[i];
            if (!node.isValid || node.offset == 0)
                continue;
            nodeReader.Read(ref node);
            objects.AddRange(node.staticRenderObjects!.AsSpan().ToArray());
        }

        return objects;
    }

    private static SortedDictionary<string, byte[]> Files(string root)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var folder in new[] { SampleWorld.Folder, SampleWorld.RawFolder })
        {
            var path = Path.Combine(root, folder);
            if (!Directory.Exists(path))
                continue;
            foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(root, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        }

        return files;
    }
}
