using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RibbonTests
{
    private readonly EngineRun world = new();

    private void Frames(double seconds)
    {
        for (var i = 0; i < 10; i++)
            world.Frame(seconds / 10);
    }

    private static LineRenderer Line(params Vector3[] points)
    {
        var line = new SceneObject("route").AddComponent<LineRenderer>();
        line.alignment = LineAlignment.TransformZ;
        line.positionCount = points.Length;
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void A_line_of_three_points_is_six_vertices_with_u_by_distance_and_its_full_width()
    {
        var line = Line(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        line.startWidth = 2f;
        line.endWidth = 2f;
        var mesh = new Mesh();

        line.BakeMesh(mesh);

        Assert.Equal(6, mesh.vertexCount);
        Assert.Equal(new[] { 0f, 0f, 1f / 3f, 1f / 3f, 1f, 1f }, mesh.uv.Select(uv => uv.X));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f, 0f, 1f }, mesh.uv.Select(uv => uv.Y));
        for (var i = 0; i < 6; i += 2)
            Assert.Equal(2f, Vector3.Distance(mesh.vertices[i], mesh.vertices[i + 1]), 5);
        Assert.Equal(12, mesh.triangles.Length);
    }

    public static TheoryData<LineAlignment, Vector3> FacingCases => new()
    {
        { LineAlignment.TransformZ, new Vector3(0, 0, -1) },
        { LineAlignment.View, new Vector3(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(FacingCases))]
    public void The_ribbon_turns_its_front_to_the_camera_or_along_its_object(LineAlignment alignment, Vector3 expectedNormal)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(1, 10, 0), QuaternionEx.Euler(90, 0, 0));
        var line = Line(Vector3.Zero, new Vector3(2, 0, 0));
        line.alignment = alignment;
        var mesh = new Mesh();

        line.BakeMesh(mesh, camera);
        mesh.RecalculateNormals();

        VectorAssert.Near(expectedNormal, mesh.normals[0]);
    }

    [Fact]
    public void Widths_follow_the_curve_times_the_multiplier_and_colours_the_gradient_and_tile_counts_world_units()
    {
        var line = Line(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        line.widthCurve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        line.widthMultiplier = 0.5f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        line.textureMode = LineTextureMode.Tile;
        var mesh = new Mesh();

        line.BakeMesh(mesh);

        var vertices = mesh.vertices;
        Assert.Equal(1f, Vector3.Distance(vertices[2], vertices[3]), 5);
        Assert.Equal(1.5f, Vector3.Distance(vertices[4], vertices[5]), 5);
        Assert.Equal(new[] { 0f, 2f, 4f }, mesh.uv.Where((_, i) => i % 2 == 0).Select(uv => uv.X));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), mesh.colors[2]);
        Assert.Equal(1f, line.startWidth);
    }

    [Fact]
    public void A_loop_closes_back_to_the_first_point_and_too_few_points_draw_nothing()
    {
        var square = Line(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0));
        square.loop = true;
        var single = Line(Vector3.Zero);
        var loopMesh = new Mesh();
        var singleMesh = new Mesh();

        square.BakeMesh(loopMesh);
        single.BakeMesh(singleMesh);

        Assert.Equal(8, loopMesh.vertexCount);
        Assert.Equal(0, singleMesh.vertexCount);
    }

    [Fact]
    public void A_trail_lays_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var trail = new SceneObject("wake").AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.minVertexDistance = 0.5f;
        _ = trail.positionCount;
        trail.transform.position = new Vector3(0.2f, 0, 0);
        var afterSmallMove = trail.positionCount;
        Frames(0.6);
        trail.transform.position = new Vector3(1, 0, 0);
        var afterMove = trail.positionCount;
        Frames(0.6);
        var afterFirstExpired = trail.positionCount;
        trail.emitting = false;
        Frames(1.1);

        Assert.Equal(1, afterSmallMove);
        Assert.Equal(2, afterMove);
        Assert.Equal(1, afterFirstExpired);
        Assert.Equal(0, trail.positionCount);
        trail.AddPosition(Vector3.One);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_sprite_quad_is_its_rect_at_its_pixels_per_unit_around_the_pivot()
    {
        var texture = new Texture2D(256, 128);
        var sprite = Sprite.Create(texture, new Rect(64, 0, 128, 64), new Vector2(0.25f, 0.5f), 64f);
        var renderer = new SceneObject("flag").AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = true;
        var mesh = new Mesh();

        renderer.BakeMesh(mesh);
        mesh.RecalculateNormals();

        Assert.Equal(new Vector3(0.5f, -0.5f, 0), mesh.vertices[0]);
        Assert.Equal(new Vector3(-1.5f, 0.5f, 0), mesh.vertices[3]);
        Assert.Equal(new Vector2(0.25f, 0f), mesh.uv[0]);
        Assert.Equal(new Vector2(0.75f, 0.5f), mesh.uv[3]);
        Assert.Equal(new Vector3(0, 0, -1), mesh.normals[0]);
        Assert.Equal(new Vector3(2f, 1f, 0f), renderer.bounds.size);
    }

    [Fact]
    public void A_mesh_renderer_is_bounded_by_its_filters_mesh_in_the_world_and_an_instance_mesh_dies_with_the_filter()
    {
        var ship = new SceneObject("ship");
        var filter = ship.AddComponent<MeshFilter>();
        var renderer = ship.AddComponent<MeshRenderer>();
        var asset = new Mesh();
        asset.vertices = new[] { Vector3.Zero, Vector3.One };
        asset.RecalculateBounds();
        filter.sharedMesh = asset;
        ship.transform.position = new Vector3(10, 0, 0);
        ship.transform.localScale = new Vector3(2, 2, 2);

        var bounds = renderer.bounds;
        var own = filter.mesh;
        EngineObject.DestroyImmediate(ship);

        Assert.Equal(new Vector3(10, 0, 0), bounds.min);
        Assert.Equal(new Vector3(12, 2, 2), bounds.max);
        Assert.NotSame(asset, own);
        Assert.False(own.IsAlive());
        Assert.True(asset.IsAlive());
    }
}
