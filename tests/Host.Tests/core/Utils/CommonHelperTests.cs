using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.UI;

namespace Host.Tests.core.Utils;

[Collection(EngineCollection.Name)]
public sealed class CommonHelperTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    public static TheoryData<byte[], int, byte[], int> ByteOrderMarks => new()
    {
        { [0xEF, 0xBB, 0xBF], 3, [0xEF, 0xBB, 0xBF], 0 },
        { [0xEF, 0xBB, 0xBF], 2, [0xEF, 0xBB, 0xBF], 2 },
        { [0xEF, 0xBB, 0xBF, 0x41, 0x42, 0x00], 5, [0x41, 0x42, 0xBF, 0x41, 0x42, 0x00], 2 },
        { [0x41, 0xBB, 0xBF, 0x41], 4, [0x41, 0xBB, 0xBF, 0x41], 4 },
    };

    [Theory]
    [MemberData(nameof(ByteOrderMarks))]
    public void A_leading_byte_order_mark_is_moved_out_within_the_same_array(byte[] data, int length, byte[] expected, int expectedLength)
    {
        var result = CommonHelper.RemoveUTF8BOM(data, ref length);

        Assert.Same(data, result);
        Assert.Equal(expected, data);
        Assert.Equal(expectedLength, length);
    }

    [Fact]
    public void Hashes_and_file_helpers_never_fail_for_missing_input()
    {
        var length = 4;
        var file = Path.Combine(Path.GetTempPath(), "common-helper-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, new byte[42]);
        var size = CommonHelper.GetFileSize(file);
        CommonHelper.SafeDeleteFile(file);
        CommonHelper.SafeDeleteFile(file);
        CommonHelper.SafeDeleteFile(" ");

        Assert.Null(CommonHelper.RemoveUTF8BOM(null, ref length));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", CommonHelper.GetMd5Hash(""));
        Assert.Equal((42L, false, 0L), (size, File.Exists(file), CommonHelper.GetFileSize(file)));
        Assert.Equal("jar:file:///data/app/base.apk!/assets/a", CommonHelper.GetWebRequestPath("/data/app/base.apk!/assets/a"));
    }

    [Fact]
    public void Tween_helpers_given_no_object_log_their_error_and_start_nothing()
    {
        CommonHelper.DoCamField(null, 30, 1, null);
        CommonHelper.DoTransLoacalPos(null, Vector3.One, 1, null);
        CommonHelper.DoTransPos(null, Vector3.One, 1, null, Engine.Tweening.Ease.Linear);
        CommonHelper.TweenScale(null, 2f, 1, null);

        Assert.Equal(["\u03b4\ufffd\u04b5\ufffd\ufffd\ufffd\ufffd", "\u03b4\ufffd\u04b5\ufffdtransform\u03bb\ufffd\ufffd",
                "\u03b4\ufffd\u04b5\ufffdtransform\u03bb\ufffd\ufffd"],
            log.Lines.Where(line => line.Type == LogType.Error).Select(line => line.Condition));
        Assert.Equal(0, Engine.Tweening.Tweens.activeCount);
    }

    [Fact]
    public void A_screen_ray_hits_only_the_one_layer_and_hands_over_its_hit()
    {
        var camera = Eye();
        var box = Box("crate", new Vector3(0, 0, 5), layer: 8);
        var hits = new List<RaycastHit>();
        var centre = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);

        var onLayer = CommonHelper.CameraScreenPointToRay(camera, centre, 100, hits.Add, 8);
        var otherLayer = CommonHelper.CameraScreenPointToRay(camera, centre, 100, hits.Add, 9);
        var tooShort = CommonHelper.CameraScreenPointToRay(camera, centre, 2, hits.Add, 8);
        var withoutCallback = CommonHelper.CameraScreenPointToRay(camera, centre, 100, null, 8);

        Assert.Equal((true, false, false, true), (onLayer, otherLayer, tooShort, withoutCallback));
        Assert.Same(box, Assert.Single(hits).collider);
    }

    [Fact]
    public void A_finger_resting_on_the_ui_keeps_the_screen_ray_from_the_scene()
    {
        var camera = Eye();
        Box("crate", new Vector3(0, 0, 5));
        UiButton();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var hits = 0;
        var touches = new TouchSequence(Screen.height).Press(centre).Hold();
        Play(touches);

        var onUi = (CommonHelper.isTouchingUI(), CommonHelper.CameraScreenPointToRay(camera, new Vector3(centre, 0), 100, _ => hits++, 0));
        Play(new TouchSequence(Screen.height).Release().Idle());

        Assert.Equal((true, false, 0), (onUi.Item1, onUi.Item2, hits));
        Assert.False(CommonHelper.isTouchingUI());
        Assert.True(CommonHelper.CameraScreenPointToRay(camera, new Vector3(centre, 0), 100, _ => hits++, 0));
        Assert.Equal(1, hits);
    }

    [Fact]
    public void Ui_ray_casts_find_the_element_and_pointer_events_reach_its_handlers()
    {
        var button = UiButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        run.Frame();

        var results = CommonHelper.RaycastAll(Screen.width / 2f, Screen.height / 2f, out var pointer);
        var first = results[0].sceneObject;
        CommonHelper.ExecutePointerDownHandler(first!, pointer);
        CommonHelper.ExecutePointerUpHandler(first!, pointer);
        CommonHelper.ExecutePointerClickHandler(first!, pointer);
        var missed = CommonHelper.RaycastAll(5, 5, out _).Count;

        Assert.Same(button.sceneObject, first);
        Assert.Equal((new Vector2(640, 360), new Vector2(640, 360)), (pointer.position, pointer.pressPosition));
        Assert.Equal((1, 0), (clicks, missed));
    }

    [Fact]
    public void Screen_points_convert_to_a_rect_and_boxes_test_against_the_view()
    {
        var camera = Eye();
        var rect = (RectTransform)UiButton().transform;
        run.Frame();

        CommonHelper.ScreenPointToUILocalPoint(rect, new Vector2(650, 370), camera, out var local);
        var insideWorld = CommonHelper.ScreenPointToUIWorldPoint(rect, new Vector2(640, 360), null, out var world);

        Assert.Equal(new Vector2(10, 10), local);
        Assert.Equal((true, new Vector3(640, 360, 0)), (insideWorld, world));
        Assert.True(CommonHelper.RectangleContainsScreenPoint(rect, new Vector3(700, 400, 5), null));
        Assert.False(CommonHelper.RectangleContainsScreenPoint(rect, new Vector3(100, 100, 0), null));
        Assert.Equal(Vector2.Zero, CommonHelper.WorldPosToScreenLocalPos(camera, null, rect, new Vector3(0, 0, 10)));
        Assert.True(CommonHelper.TestPlanesAABB(camera, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(CommonHelper.TestPlanesAABB(camera, new Bounds(new Vector3(0, 0, -10), Vector3.One)));
    }

    [Fact]
    public void The_pointer_finds_its_object_among_overlapping_colliders()
    {
        var camera = Eye();
        var near = Box("near", new Vector3(0, 0, 3));
        var middle = Box("middle", new Vector3(0, 0, 3.5f));
        var far = Box("far", new Vector3(0, 0, 4));
        var aside = Box("aside", new Vector3(30, 0, 4));
        run.Backend.EnqueueInput(HeadlessBackend.NeutralInput with { MousePosition = new Vector2(Screen.width / 2f, Screen.height / 2f) });
        run.Frame();

        Assert.True(CommonHelper.IsHitSceneObjectBySceenPoint(camera, far.sceneObject));
        Assert.True(CommonHelper.IsHitSceneObjectBySceenPoint(camera, near.sceneObject));
        Assert.True(CommonHelper.IsHitSceneObjectBySceenPoint(camera, middle.sceneObject));
        Assert.False(CommonHelper.IsHitSceneObjectBySceenPoint(camera, aside.sceneObject));
    }

    public static TheoryData<float, int> Ramps => new() { { 4.5f, 4 }, { 1.0f, 2 } };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_climb_of_more_than_one_unit_gets_a_point_every_three_units(float rise, int expectedPoints)
    {
        var across = MathF.Sqrt(7.5f * 7.5f - rise * rise);
        NavMesh.AddNavMeshData(Ramp(across, rise));
        var (start, end) = (new Vector3(0, 0, 1), new Vector3(across, rise, 1));

        var points = CommonHelper.NavMeshCalculatePath(start, end);

        Assert.Equal(expectedPoints, points.Count);
        Assert.True(Vector3.Distance(start, points[0]) < 1e-4f);
        var along = points.Select(p => Vector3.Distance(start, p)).ToArray();
        Assert.Equal(expectedPoints == 4 ? [0, 3, 6, 7.5f] : [0, 7.5f], along, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(7.5f, CommonHelper.GetNavMeshCalculatePathLength(start, end), 3);
    }

    [Fact]
    public void A_target_off_the_mesh_falls_back_to_the_own_position()
    {
        NavMesh.AddNavMeshData(Cells((0, 0), (1, 0), (2, 0)));
        var start = new Vector3(0.5f, 0, 0.5f);

        var toNear = CommonHelper.NavMeshCalculateSamplePath(start, new Vector3(2.5f, 3, 0.5f)).corners;
        var toFar = CommonHelper.NavMeshCalculateSamplePath(start, new Vector3(2.5f, 30, 0.5f)).corners;

        Assert.Equal([start, new Vector3(2.5f, 0, 0.5f)], toNear);
        Assert.All(toFar, corner => Assert.Equal(start, corner));
        Assert.Equal(new Vector3(2.5f, 0, 0.5f), CommonHelper.GetNavMeshSamplePosition(start, new Vector3(2.5f, 3, 0.5f)));
        Assert.Equal(start, CommonHelper.GetNavMeshSamplePosition(start, new Vector3(2.5f, 30, 0.5f)));
    }

    [Fact]
    public void Points_on_two_islands_give_the_two_sampled_points()
    {
        NavMesh.AddNavMeshData(Square(0));
        NavMesh.AddNavMeshData(Square(10));

        var points = CommonHelper.NavMeshCalculatePath(new Vector3(0.5f, 0.4f, 0.5f), new Vector3(10.5f, -0.3f, 0.5f));

        Assert.Equal([new Vector3(0.5f, 0, 0.5f), new Vector3(10.5f, 0, 0.5f)], points);
    }

    [Fact]
    public void An_inner_corner_on_an_edge_is_pushed_a_fifth_of_a_unit_off_it()
    {
        NavMesh.AddNavMeshData(Cells((0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (3, 2), (4, 2)));
        var (start, end) = (new Vector3(0.5f, 0, 0.5f), new Vector3(4.5f, 0, 2.5f));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path);

        var points = CommonHelper.NavMeshCalculatePath(start, end);

        Assert.Equal([start, new Vector3(2, 0, 1), new Vector3(3, 0, 2), end], path.corners);
        Assert.Equal(4, points.Count);
        Assert.Equal(0.2f, Vector3.Distance(points[1], new Vector3(2, 0, 1)), 4);
        Assert.True(NavMesh.FindClosestEdge(points[1], out var edge, NavMesh.AllAreas) && edge.distance >= 0.2f - 1e-4f);
        Assert.Equal([start, new Vector3(3, 0, 2), end], [points[0], points[2], points[3]]);
    }

    /// <summary>A 200x100 button in the middle of an overlay canvas with a raycaster, and an event system.</summary>
    private static Button UiButton()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        new SceneObject("events", typeof(EventSystem), typeof(PointerInputModule));
        var obj = new SceneObject("button", typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(canvas.transform, false);
        rect.sizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    private void Play(TouchSequence touches)
    {
        foreach (var frame in touches.Frames)
        {
            run.Backend.EnqueueInput(frame);
            run.Frame(0.02);
        }
    }

    private static Camera Eye()
    {
        var camera = new SceneObject("eye").AddComponent<Camera>();
        camera.transform.position = Vector3.Zero;
        return camera;
    }

    private static BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>A plane rising along x from x = -1 to x = across + 1, z from 0 to 2, two clockwise triangles.</summary>
    private static NavMeshData Ramp(float across, float rise)
    {
        var slope = rise / across;
        Vector3 At(float x, float z) => new(x, slope * x, z);
        return new NavMeshData([At(-1, 0), At(-1, 2), At(across + 1, 2), At(across + 1, 0)], [0, 1, 2, 0, 2, 3]);
    }

    private static NavMeshData Square(float x) => new([new(x, 0, 0), new(x, 0, 1), new(x + 1, 0, 1), new(x + 1, 0, 0)], [0, 1, 2, 0, 2, 3]);

    /// <summary>Unit squares of the ground seen from above, each two clockwise triangles.</summary>
    private static NavMeshData Cells(params (int X, int Z)[] cells)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (x, z) in cells)
        {
            var first = vertices.Count;
            vertices.AddRange([new(x, 0, z), new(x, 0, z + 1), new(x + 1, 0, z + 1), new(x + 1, 0, z)]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        return new NavMeshData([.. vertices], [.. indices]);
    }
}
