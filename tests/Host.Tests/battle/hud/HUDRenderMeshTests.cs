using System.Numerics;
using Engine;
using Vey.HUD;
using HudPass = Vey.HUD.UIBattleRenderPassFeature.UIBattleHudPass;

namespace Host.Tests.battle.hud;

[Collection(EngineCollection.Name)]
public sealed class HUDRenderMeshTests : IDisposable
{
    private readonly EngineRun run = new();

    public HUDRenderMeshTests() => HudPass.ClearMesh();

    public void Dispose()
    {
        HudPass.ClearMesh();
        Application.Reset();
    }

    [Fact]
    public void The_capacity_grows_to_the_quads_needed_and_spare_quads_collapse_onto_the_last_vertex()
    {
        var mesh = Mesh();
        var quads = Enumerable.Range(0, 3).Select(Quad).ToArray();

        var capacities = new List<int>();
        mesh.PushHUDVertex(quads[0]);
        mesh.PushHUDVertex(quads[1]);
        mesh.UpdateLogic();
        capacities.Add(mesh.Verts.size);
        var indicesAt8 = Indices(mesh);
        mesh.PushHUDVertex(quads[2]);
        mesh.UpdateLogic();
        capacities.Add(mesh.Verts.size);
        var indicesAt12 = Indices(mesh);
        mesh.EraseHUDVertex(quads[2]);
        mesh.UpdateLogic();
        capacities.Add(mesh.Verts.size);

        Assert.Equal([8, 12, 12], capacities);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], indicesAt8);
        Assert.Equal([.. indicesAt8, 8, 9, 10, 10, 11, 8], indicesAt12);
        Assert.Equal(indicesAt12, Indices(mesh));
        for (var i = 8; i < 12; i++)
            Assert.Equal((mesh.Verts[7], mesh.Offset[7], mesh.Uvs[7], mesh.Cols[7]), (mesh.Verts[i], mesh.Offset[i], mesh.Uvs[i], mesh.Cols[i]));
        Assert.Equal(12, mesh.RealMesh!.vertexCount);
        Assert.Equal(mesh.Verts.buffer, mesh.RealMesh.vertices);
    }

    [Fact]
    public void Two_quads_make_two_triangles_each_in_corner_order_RU_RD_LD_LU()
    {
        var mesh = Mesh();
        var quad = Quad(1);
        mesh.PushHUDVertex(Quad(0));
        mesh.PushHUDVertex(quad);

        mesh.UpdateLogic();

        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.RealMesh!.triangles);
        Assert.Equal([quad.uvRU, quad.uvRD, quad.uvLD, quad.uvLU], mesh.RealMesh.uv[4..]);
        Assert.Equal([quad.clrRU, quad.clrRD, quad.clrLD, quad.clrLU], mesh.RealMesh.colors32[4..]);
        Assert.All(mesh.RealMesh.vertices[4..], position => Assert.Equal(quad.WorldPos, position));
        Assert.Equal((HUDRenderMesh.MeshName, HideFlags.DontSave, true), (mesh.RealMesh.name, mesh.RealMesh.hideFlags, mesh.RealMesh.isDynamic));
    }

    [Theory]
    [InlineData(0, 13f, 4f)]
    [InlineData(1, 13f, 16f)]
    [InlineData(2, -7f, 16f)]
    [InlineData(3, -7f, 4f)]
    public void The_second_texture_coordinate_is_move_plus_the_offset_corner_scaled(int corner, float x, float y)
    {
        var mesh = Mesh();
        var quad = new HUDVertexInfo { Scale = 2f, Move = new Vector2(3f, 4f), Offset = new Vector2(-5f, 0f) };
        (quad.uv2RU, quad.uv2RD, quad.uv2LD, quad.uv2LU) = (new(10f, 0f), new(10f, 6f), new(0f, 6f), Vector2.Zero);
        mesh.PushHUDVertex(quad);

        mesh.UpdateLogic();

        Assert.Equal(new Vector2(x, y), mesh.RealMesh!.uv2[corner]);
    }

    [Fact]
    public void An_erased_quad_leaves_its_slot_empty_until_the_next_update_compacts_the_list()
    {
        var mesh = Mesh();
        var quads = Enumerable.Range(0, 3).Select(Quad).ToArray();
        foreach (var quad in quads)
            mesh.PushHUDVertex(quad);
        mesh.UpdateLogic();

        mesh.EraseHUDVertex(quads[1]);
        var beforeUpdate = (mesh.SpriteVertex.size, mesh.SpriteVertex[1], quads[1].Index);
        mesh.UpdateLogic();

        Assert.Equal((3, null, -1), beforeUpdate);
        Assert.Equal(2, mesh.SpriteVertex.size);
        Assert.Equal((quads[0], quads[2]), (mesh.SpriteVertex[0], mesh.SpriteVertex[1]));
        Assert.Equal((0, 1), (quads[0].Index, quads[2].Index));
        Assert.Null(mesh.SpriteVertex.buffer![2]);
    }

    [Fact]
    public void Pushing_twice_or_erasing_a_quad_not_in_the_list_changes_nothing()
    {
        var mesh = Mesh();
        var quad = Quad(0);
        mesh.PushHUDVertex(quad);
        mesh.UpdateLogic();
        mesh.UpdateLogic();

        mesh.PushHUDVertex(quad);
        mesh.EraseHUDVertex(Quad(1));

        Assert.Equal((1, false, false), (mesh.SpriteVertex.size, mesh.MeshDirty, mesh.m_haveNullVertex));
    }

    [Fact]
    public void Without_quads_nothing_is_uploaded_and_the_mesh_is_cleared_on_every_update()
    {
        var mesh = Mesh();
        var quad = Quad(0);
        mesh.PushHUDVertex(quad);
        mesh.UpdateLogic();
        mesh.EraseHUDVertex(quad);

        var counts = new List<(int, bool)>();
        for (var frame = 0; frame < 3; frame++)
        {
            var version = mesh.RealMesh!.version;
            mesh.UpdateLogic();
            Assert.True(mesh.RealMesh.version > version);
            counts.Add((mesh.RealMesh.vertexCount, mesh.MeshDirty));
        }

        Assert.Equal([(0, true), (0, true), (0, true)], counts);
    }

    [Fact]
    public void A_capacity_past_65535_vertices_switches_the_mesh_to_32_bit_indices()
    {
        var mesh = Mesh();
        for (var i = 0; i < 16400; i++)
            mesh.PushHUDVertex(Quad(i));

        mesh.UpdateLogic();

        Assert.Equal((IndexFormat.UInt32, 65600), (mesh.RealMesh!.indexFormat, mesh.RealMesh.vertexCount));
    }

    [Fact]
    public void Release_destroys_the_engine_objects_and_drops_the_lists()
    {
        var mesh = Mesh();
        mesh.PushHUDVertex(Quad(0));
        mesh.UpdateLogic();
        var (engineMesh, material) = (mesh.RealMesh!, mesh.RealMaterial!);

        mesh.Release();
        run.Frame();

        Assert.False(engineMesh.IsAlive() || material.IsAlive());
        Assert.Equal((null, null, null, 0), ((object?)mesh.RealMesh, (object?)mesh.RealMaterial, mesh.Verts.buffer, mesh.SpriteVertex.size));
    }

    [Fact]
    public void The_pass_draws_the_HP_mesh_then_the_word_mesh_after_the_opaque_step_of_the_cameras_it_serves()
    {
        var (camera, other) = (ServedCamera(), new SceneObject("Other").AddComponent<Camera>());
        var (hp, words) = (Mesh(), Mesh());
        hp.PushHUDVertex(Quad(0));
        words.PushHUDVertex(Quad(1));
        hp.UpdateLogic();
        words.UpdateLogic();
        (HudPass.HpMesh, HudPass.JumpWorldMesh) = (hp, words);

        run.Frame();

        var draws = run.Backend.DrawsOf(camera).Cast<DrawMeshCommand>().ToList();
        Assert.Equal([hp.RealMesh, words.RealMesh], draws.Select(draw => draw.mesh));
        Assert.All(draws, draw => Assert.Equal(Matrix4x4.Identity, draw.matrix));
        var samples = run.Backend.SamplesOf(camera).ToList();
        Assert.True(samples.IndexOf("BattleUI") > samples.IndexOf(RenderPipeline.OpaquesSample), string.Join(",", samples));
        Assert.Empty(run.Backend.DrawsOf(other));
    }

    [Fact]
    public void The_pass_draws_nothing_before_any_mesh_is_set_nor_for_released_meshes()
    {
        var camera = ServedCamera();
        run.Frame();
        var before = run.Backend.DrawsOf(camera).Count;
        var hp = Mesh();
        hp.PushHUDVertex(Quad(0));
        hp.UpdateLogic();
        HudPass.HpMesh = hp;
        hp.Release();

        run.Frame();

        Assert.Equal((0, 0), (before, run.Backend.DrawsOf(camera).Count));
    }

    private static Camera ServedCamera()
    {
        var feature = new UIBattleRenderPassFeature();
        feature.CameraSettings.TargetCamerasName = ["GUICamera"];
        RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures.Add(feature);
        return new SceneObject("GUICamera").AddComponent<Camera>();
    }

    private static HUDRenderMesh Mesh()
    {
        var mesh = new HUDRenderMesh();
        mesh.Init(new Texture2D(4, 4), HudShader.Load());
        return mesh;
    }

    private static int[] Indices(HUDRenderMesh mesh) => mesh.Indices.buffer![..mesh.Indices.size];

    private static HUDVertexInfo Quad(int i)
    {
        var quad = new HUDVertexInfo
        {
            WorldPos = new Vector3(i, 1f, 2f),
            uv2RU = new(10f, 0f), uv2RD = new(10f, 6f), uv2LD = new(0f, 6f),
            uvRU = new(0.5f, 0f), uvRD = new(0.5f, 0.25f), uvLD = new(0f, 0.25f), uvLU = new(0f, 0f),
        };
        quad.SetColor(new Color32((byte)i, 255, 255, 255));
        return quad;
    }
}
