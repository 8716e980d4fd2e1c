using System.Numerics;

namespace Engine.Tests;

public sealed class MeshTests
{
    private static Mesh FogQuad()
    {
        var mesh = new Mesh { name = "fog" };
        mesh.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(1, 0, -1) };
        mesh.triangles = new[] { 0, 1, 2, 1, 3, 2 };
        mesh.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        return mesh;
    }

    [Fact]
    public void The_fog_quad_faces_up_and_is_bounded_by_its_corners()
    {
        var mesh = FogQuad();

        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        Assert.All(mesh.normals, normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.Equal(new Vector3(0, 0, -1), mesh.bounds.min);
        Assert.Equal(new Vector3(1, 0, 0), mesh.bounds.max);
        Assert.Equal(4, mesh.vertexCount);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_every_change_moves_the_version()
    {
        var mesh = FogQuad();
        var version = mesh.version;

        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 1, 3, 2 }, 1);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.colors32 = new Color32[4];

        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 1, 3, 2 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
        Assert.True(mesh.version > version);
    }

    public static TheoryData<string, Action<Mesh>> BadInputs => new()
    {
        { "index past the vertices", mesh => mesh.triangles = new[] { 0, 1, 4 } },
        { "no whole triangle", mesh => mesh.triangles = new[] { 0, 1 } },
        { "uv count", mesh => mesh.uv = new Vector2[3] },
        { "sub-mesh out of range", mesh => mesh.GetTriangles(1) },
        { "uv channel", mesh => mesh.SetUVs(8, new Vector2[4]) },
        { "too many vertices for 16 bits", mesh => mesh.vertices = new Vector3[70000] },
        { "fewer vertices than the triangles use", mesh => mesh.vertices = new Vector3[2] },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_refused_and_leaves_the_mesh_as_it_was(string what, Action<Mesh> change)
    {
        var mesh = FogQuad();

        Assert.ThrowsAny<ArgumentException>(() => change(mesh));

        Assert.True(mesh.vertexCount == 4, what);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
        Assert.Equal(4, mesh.uv.Length);
    }

    [Fact]
    public void Many_vertices_need_32_bit_indices_and_clear_empties_the_mesh()
    {
        var mesh = new Mesh();
        mesh.indexFormat = IndexFormat.UInt32;
        mesh.vertices = new Vector3[70000];
        mesh.SetUVs(2, new Vector4[70000]);

        Assert.Equal(70000, mesh.vertexCount);
        Assert.Throws<InvalidOperationException>(() => mesh.indexFormat = IndexFormat.UInt16);
        mesh.Clear(keepVertexLayout: false);
        Assert.Equal(0, mesh.vertexCount);
        Assert.Equal(IndexFormat.UInt16, mesh.indexFormat);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public async Task A_mesh_built_on_a_pool_thread_arrives_whole()
    {
        var mesh = await Task.Run(FogQuad);

        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
    }
}
