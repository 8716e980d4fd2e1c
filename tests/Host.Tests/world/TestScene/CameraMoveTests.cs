using System.Numerics;
using Engine;
using World;

namespace Host.Tests.world.TestScene;

/// <summary>The test scene's drag camera: it pans opposite to the finger, keeps inside ±128 and ignores two-finger touches.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraMoveTests : IDisposable
{
    private const int Height = 720;

    private readonly EngineRun run = new();
    private readonly Camera camera;
    private readonly CameraMove move;

    public CameraMoveTests()
    {
        camera = new SceneObject("eye").AddComponent<Camera>();
        camera.sceneObject.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 50, 0);
        move = camera.sceneObject.AddComponent<CameraMove>();
        run.Frame();
    }

    public void Dispose()
    {
        if (CameraMove.s_aroundCols is { } walls)
            EngineObject.DestroyImmediate(walls);
        CameraMove.s_aroundCols = null;
    }

    [Fact]
    public void One_drag_step_moves_the_camera_ten_times_the_near_plane_distance_against_the_finger()
    {
        var from = new Vector2(600, 300);
        var to = new Vector2(640, 330);
        var near = camera.nearClipPlane;
        var step = camera.ScreenToWorldPoint(new Vector3(to, near)) - camera.ScreenToWorldPoint(new Vector3(from, near));
        var start = camera.transform.position;

        Play(new TouchSequence(Height).Press(from).MoveTo(to));

        var moved = camera.transform.position - start;
        Assert.Equal(-10 * step.X, moved.X, 3);
        Assert.Equal(-10 * step.Z, moved.Z, 3);
        Assert.Equal(0, moved.Y);
        Assert.Equal(Quaternion.Euler(45, 0, 0), camera.transform.rotation);
    }

    [Fact]
    public void Without_bounds_a_long_drag_stops_at_128_on_both_axes()
    {
        camera.orthographic = true;
        camera.orthographicSize = 20;

        Play(new TouchSequence(Height).Press(new Vector2(1200, 700)).MoveTo(new Vector2(40, 20), 30).Release().Idle(30));

        var position = camera.transform.position;
        Assert.Equal((128f, 128f), (position.X, position.Z));
    }

    [Fact]
    public void With_bounds_the_view_of_an_orthographic_camera_stays_inside_them_and_set_box_takes_the_screen_size()
    {
        camera.orthographic = true;
        camera.orthographicSize = 10;
        var area = new SceneObject("area").AddComponent<BoxCollider2D>();
        area.size = new Vector2(100, 60);
        var bounded = new SceneObject("bounded eye").AddComponent<Camera>();
        bounded.orthographic = true;
        var mover = bounded.sceneObject.AddComponent<CameraMove>();
        mover.Bounds = area;
        mover.eyeCamera = camera;
        camera.sceneObject.GetComponent<CameraMove>()!.enabled = false;
        run.Frame();

        mover.speed = new Vector3(-50, 0, -50);
        run.Frame(0.02);
        var position = bounded.transform.position;
        mover.SetBox();

        var halfW = 10 * camera.aspect;
        Assert.Equal(50 - halfW, position.X, 3);
        Assert.Equal(20f, position.Z, 3);
        Assert.Equal((new Vector3(-50, -30, 0), new Vector3(50, 30, 0)), (mover.minVec3, mover.maxVec3));
        Assert.Equal(new Vector2(Screen.width, Screen.height), area.size);
    }

    [Fact]
    public void A_second_finger_stops_the_drag_and_marks_the_next_single_touch_as_a_new_drag()
    {
        Play(new TouchSequence(Height).Press(new Vector2(600, 300)).Hold());
        var afterPress = move.isUpdateTouch;
        var start = camera.transform.position;

        Play(new TouchSequence(Height).Pinch(true).MoveTo(new Vector2(700, 400), 3));

        Assert.False(afterPress);
        Assert.True(move.isUpdateTouch);
        Assert.Equal(start, camera.transform.position);
    }

    [Fact]
    public void The_walls_are_made_once_bouncing_without_friction()
    {
        CameraMove.CreateAroundColliders();
        CameraMove.CreateAroundColliders();

        var holder = Assert.Single(SceneObject.FindObjectsOfType<Transform>(), transform => transform.name == "aroundCols");
        Assert.Equal(["top", "bottom", "left", "right"], holder.Select(child => child.name));
        Assert.All(holder, child =>
        {
            var wall = child.sceneObject.GetComponent<BoxCollider>()!;
            Assert.Equal((0f, 0f, 1f), (wall.sharedMaterial!.dynamicFriction, wall.sharedMaterial.staticFriction, wall.sharedMaterial.bounciness));
            Assert.Equal(PhysicMaterial.PhysicMaterialCombine.Maximum, wall.sharedMaterial.bounceCombine);
            Assert.Equal(PhysicMaterial.PhysicMaterialCombine.Maximum, wall.sharedMaterial.frictionCombine);
        });
        Assert.Equal(0.05f, holder.GetChild(0).sceneObject.GetComponent<BoxCollider>()!.size.Y);
        Assert.Equal(0.05f, holder.GetChild(2).sceneObject.GetComponent<BoxCollider>()!.size.X);
    }

    private void Play(TouchSequence sequence)
    {
        foreach (var frame in sequence.Frames)
        {
            run.Backend.EnqueueInput(frame);
            run.Frame(0.02);
        }
    }
}
