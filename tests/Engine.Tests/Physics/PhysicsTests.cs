using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class PhysicsTests
{
    private const int BigWorldLayer = 9;

    private readonly EngineRun world = new();

    private static T Shape<T>(string name, Vector3 position, int layer = 0) where T : Collider
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void A_ray_down_hits_the_big_world_top_only_when_its_layer_is_in_the_mask()
    {
        LayerMask.SetLayerName(BigWorldLayer, "BigWorld");
        var ground = Shape<BoxCollider>("ground", new Vector3(0f, -5f, 0f), BigWorldLayer);
        ground.size = new Vector3(100f, 10f, 100f);
        var down = new Ray(new Vector3(3f, 1000f, 4f), -Vector3.UnitY);

        Assert.False(Physics.Raycast(down, out _, float.PositiveInfinity, ~LayerMask.GetMask("BigWorld")));
        Assert.True(Physics.Raycast(down, out var hit, float.PositiveInfinity, LayerMask.GetMask("BigWorld")));
        Assert.Equal(new Vector3(3f, 0f, 4f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(1000f, hit.distance);
        Assert.Same(ground, hit.collider);
        Assert.Equal(BigWorldLayer, LayerMask.NameToLayer("BigWorld"));
        Assert.Equal(["Default", "Ignore Raycast", "UI"], new[] { 0, 2, 5 }.Select(LayerMask.LayerToName));
    }

    [Fact]
    public void RaycastInto_writes_the_nearest_hits_first_as_many_as_fit()
    {
        for (var i = 6; i >= 0; i--)
            Shape<BoxCollider>($"box {i}", new Vector3(i * 3f, 0f, 0f));
        var hits = new RaycastHit[5];

        var count = Physics.RaycastInto(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), hits);

        Assert.Equal(5, count);
        Assert.Equal(["box 0", "box 1", "box 2", "box 3", "box 4"], hits.Select(h => h.collider!.name));
        Assert.Equal(9.5f, hits[0].distance);
        Assert.Equal(7, Physics.RaycastAll(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX)).Length);
        Assert.Equal(2, Physics.RaycastAll(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), 13f).Length);
    }

    public static TheoryData<string, Vector3, Vector3, float> Shapes => new()
    {
        { "sphere", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9.5f },
        { "capsule side", new Vector3(-10f, 0.3f, 0f), Vector3.UnitX, 9.5f },
        { "capsule cap", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 9f },
        { "box scaled", new Vector3(0f, 0f, -10f), Vector3.UnitZ, 9f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_hit_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 direction, float expected)
    {
        Collider collider = shape switch
        {
            "sphere" => Shape<SphereCollider>(shape, Vector3.Zero),
            "box scaled" => Shape<BoxCollider>(shape, Vector3.Zero),
            _ => Shape<CapsuleCollider>(shape, Vector3.Zero),
        };
        if (shape == "box scaled")
        {
            collider.transform.localScale = new Vector3(2f);
            Physics.SyncTransforms();
        }

        Assert.True(collider.Raycast(new Ray(origin, direction), out var hit, 100f));
        Assert.Equal(expected, hit.distance, 4);
        Assert.False(collider.Raycast(new Ray(origin, direction), out _, expected - 0.1f));
        Assert.False(collider.Raycast(new Ray(origin, -direction), out _, 100f));
    }

    [Fact]
    public void Colliders_follow_their_transforms_once_synced()
    {
        var box = Shape<BoxCollider>("box", Vector3.Zero);
        box.transform.position = new Vector3(10f, 0f, 0f);
        var ray = new Ray(new Vector3(10f, 10f, 0f), -Vector3.UnitY);

        Assert.False(Physics.Raycast(ray));
        Physics.autoSyncTransforms = true;
        Assert.True(Physics.Raycast(ray));
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), box.bounds.max);
        Assert.Equal(new Vector3(10.5f, 0f, 0f), box.ClosestPoint(new Vector3(20f, 0f, 0f)));
    }

    [Fact]
    public void A_body_falls_under_gravity_and_takes_forces_after_each_physics_step()
    {
        var body = new SceneObject("body").AddComponent<Rigidbody>();
        body.mass = 2f;
        world.Frame(0.02);
        var steps = Time.fixedStepCount;
        Assert.Equal(-9.81f * 0.02f * steps, body.velocity.Y, 4);

        body.useGravity = false;
        body.velocity = Vector3.Zero;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(6f, body.velocity.X);
        body.angularVelocity = new Vector3(0f, 1f, 0f);
        Assert.Equal(new Vector3(6f, 0f, -1f), body.GetPointVelocity(body.position + Vector3.UnitX));

        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.AddForceAtPosition(new Vector3(0f, 0f, 2f), body.position + Vector3.UnitX, ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0f, 0f, 2f), body.velocity);
        Assert.Equal(new Vector3(0f, -2f, 0f), body.angularVelocity);
        body.centerOfMass = new Vector3(1f, 0f, 0f);
        Assert.Equal(body.position + Vector3.UnitX, body.worldCenterOfMass);
    }

    [Fact]
    public void A_2d_ray_hits_a_box_in_the_xy_plane()
    {
        var obj = new SceneObject("panel");
        obj.transform.position = new Vector3(5f, 0f, 3f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 2f);

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);

        Assert.True(hit);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(-Vector2.UnitX, hit.normal);
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 10f));
    }

    [Fact]
    public void A_mesh_collider_is_hit_on_its_triangles_from_the_front_only()
    {
        // A right triangle on the ground, clockwise seen from above, so facing up.
        var mesh = new Mesh
        {
            vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 0f)],
            triangles = [0, 1, 2],
        };
        var ground = Shape<MeshCollider>("ground", new Vector3(10f, 1f, 0f));
        ground.sharedMesh = mesh;

        Assert.True(Physics.Raycast(new Ray(new Vector3(11f, 5f, 1f), -Vector3.UnitY), out var hit));
        Assert.Equal(new Vector3(11f, 1f, 1f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(0, hit.triangleIndex);
        Assert.False(Physics.Raycast(new Ray(new Vector3(13.5f, 5f, 3.5f), -Vector3.UnitY)), "inside the bounds, outside the triangle");
        Assert.False(Physics.Raycast(new Ray(new Vector3(11f, -5f, 1f), Vector3.UnitY)), "from behind");
        Assert.Equal(new Vector3(12f, 1f, 0f), ground.ClosestPoint(new Vector3(12f, 1f, -3f)));
        Assert.Equal(new Vector3(14f, 1f, 4f), ground.bounds.max);

        ground.transform.position = new Vector3(10f, 3f, 0f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Ray(new Vector3(11f, 5f, 1f), -Vector3.UnitY), out var moved));
        Assert.Equal(3f, moved.point.Y, 4);
    }
}
