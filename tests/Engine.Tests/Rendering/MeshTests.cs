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

    public static TheoryData<string, Action<Mesh>> BadRanges => new()
    {
        { "vertex range past the array", mesh => mesh.SetVertices(new Vector3[4], 1, 4) },
        { "negative start", mesh => mesh.SetUVs(0, new Vector2[4], -1, 4) },
        { "colours for another vertex count", mesh => mesh.SetColors(new Color32[8], 0, 3) },
        { "triangle range past the array", mesh => mesh.SetTriangles(new[] { 0, 1, 2 }, 1, 3, 0) },
        { "range index past the vertices", mesh => mesh.SetTriangles(new[] { 9, 0, 1, 2 }, 0, 3, 0) },
        { "range with no whole triangle", mesh => mesh.SetTriangles(new[] { 0, 1, 2, 3 }, 0, 4, 0) },
        { "range fewer vertices than the triangles use", mesh => mesh.SetVertices(new Vector3[8], 0, 2) },
    };

    [Theory]
    [MemberData(nameof(BadRanges))]
    public void Bad_ranges_are_refused_and_leave_the_mesh_as_it_was(string what, Action<Mesh> change)
    {
        var mesh = FogQuad();

        Assert.ThrowsAny<ArgumentException>(() => change(mesh));

        Assert.True(mesh.vertexCount == 4, what);
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
    }

    [Fact]
    public void Ranges_of_larger_arrays_set_just_those_values()
    {
        var mesh = new Mesh();
        var points = new[] { new Vector3(9f), new Vector3(1f), new Vector3(2f), new Vector3(3f), new Vector3(9f) };

        mesh.SetVertices(points, 1, 3);
        mesh.SetUVs(1, [new(9f, 9f), new(1f, 2f), new(3f, 4f), new(5f, 6f)], 1, 3);
        mesh.SetColors([new Color32(1, 2, 3, 255), new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 0)], 1, 3);
        mesh.SetTriangles([7, 2, 1, 0, 7], 1, 3, 0);

        Assert.Equal(new[] { new Vector3(1f), new Vector3(2f), new Vector3(3f) }, mesh.vertices);
        Assert.Equal(new[] { new Vector2(1f, 2f), new Vector2(3f, 4f), new Vector2(5f, 6f) }, mesh.uv2);
        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 0) }, mesh.colors32);
        Assert.Equal(new[] { 2, 1, 0 }, mesh.triangles);
        Assert.Equal(new Bounds(new Vector3(2f), new Vector3(2f)), mesh.bounds);
    }

    [Fact]
    public void Rewriting_a_mesh_of_the_same_size_moves_its_version_and_allocates_nothing()
    {
        var mesh = new Mesh();
        var points = new Vector3[400];
        var uvs = new Vector2[400];
        var colors = new Color32[400];
        var indices = new int[600];
        Rewrite(mesh, points, uvs, colors, indices);
        var version = mesh.version;
        points[399] = new Vector3(5f, 6f, 7f);
        indices[0] = 399;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Rewrite(mesh, points, uvs, colors, indices);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(mesh.version > version);
        Assert.Equal(new Vector3(5f, 6f, 7f), mesh.vertices[399]);
        Assert.Equal(399, mesh.GetTriangles(0)[0]);
    }

    [Fact]
    public void A_range_with_a_new_vertex_count_resizes_the_other_attributes()
    {
        var mesh = FogQuad();

        mesh.SetVertices(new Vector3[6], 0, 6);

        Assert.Equal((6, 6), (mesh.vertexCount, mesh.uv.Length));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.triangles);
    }

    private static void Rewrite(Mesh mesh, Vector3[] points, Vector2[] uvs, Color32[] colors, int[] indices)
    {
        mesh.SetVertices(points, 0, points.Length);
        mesh.SetUVs(0, uvs, 0, uvs.Length);
        mesh.SetUVs(1, uvs, 0, uvs.Length);
        mesh.SetColors(colors, 0, colors.Length);
        mesh.SetTriangles(indices, 0, indices.Length, 0, calculateBounds: false);
    }
}
