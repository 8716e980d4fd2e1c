/*
 * Checks UnderWater from the outside: the grid mesh it builds, when its MeshRenderer is shown, and
 * the near clip and shader value it sets for a watched camera. xUnit makes a new instance for each
 * test, so the constructor builds a fresh engine run, water object and strip every time. A test
 * then places a camera, may add a touch camera to the same object, hands the camera to InitCamera
 * and runs a frame before it reads the per-frame results. The shared collection keeps these tests
 * from running in parallel with others in it, because shader globals are process-wide.
 */
using System.Numerics;
using Engine;
using Quarrow;
using TestSupport;
using Vey;

namespace Host.Tests.presentation.environment;

/// <summary>The strip drawn in front of the ship-base camera when it dips below the water, its near clip and the zoom fade.</summary>
[Collection(EngineCollection.Name)]
public sealed class UnderWaterTests
{
    private readonly EngineRun run = new();
    private readonly SceneObject water = new("water");
    private readonly Material material = new("Standard");
    private readonly UnderWater under;
    private readonly MeshRenderer strip;

    /// <summary>
    /// The water is set in the callback of Add, and the strip already has its mesh when Add
    /// returns: the grid test reads sharedMesh without running another frame.
    /// </summary>
    public UnderWaterTests()
    {
        run.Frame();
        var obj = new SceneObject("under water", typeof(MeshFilter), typeof(MeshRenderer));
        strip = obj.GetComponent<MeshRenderer>()!;
        strip.sharedMaterial = material;
        under = SceneComponents.Add<UnderWater>(obj, u => u._water = water.transform);
    }

    private static Camera WatchedCamera(Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject("ship camera", typeof(Camera));
        obj.transform.SetPositionAndRotation(position, rotation);
        return obj.GetComponent<Camera>()!;
    }

    /// <summary>
    /// The component goes on the camera's own object. FIELD_OF_VIEW mode lets the fade test set the
    /// zoom through camera.fieldOfView.
    /// </summary>
    private static ShipMobilTouchCamera TouchCamera(Camera camera, float zoomMin, float zoomMax)
    {
        return SceneComponents.Add<ShipMobilTouchCamera>(camera.sceneObject, touch =>
        {
            touch.camZoomMin = zoomMin;
            touch.camZoomMax = zoomMax;
            touch.perspectiveZoomMode = PerspectiveZoomMode.FIELD_OF_VIEW;
            touch.canMoveing = false;
        });
    }

    [Fact]
    public void The_strip_is_a_named_grid_of_sixty_four_cells_with_wide_bounds()
    {
        var mesh = UnderWater.Mesh2DGrid(0, 2, -0.5f, -0.5f, 1f, 1f, UnderWater.GEOM_HORIZ_DIVISIONS, 1);

        // 64 cells in a row need 65 by 2 vertices, which is 130, and two triangles a cell make
        // 128.
        Assert.Equal(130, mesh.vertexCount);
        Assert.Equal(128, mesh.triangles.Length / 3);
        Assert.Equal("UnderWater64x1", mesh.name);
        Assert.Equal(new Vector3(100f), mesh.bounds.size);
        Assert.Equal(Vector3.Zero, mesh.bounds.center);
        Assert.Equal(new Vector3(-0.5f, 0f, -0.5f), mesh.vertices[0]);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), mesh.vertices[129]);
        // Vertices run along the first axis, 65 to a row, so index 66 is the second vertex of the
        // second row: u is 1/64 and v is 1.
        Assert.Equal(new Vector2(1f / 64f, 1f), mesh.uv[66]);
        Assert.Equal([0, 66, 1, 0, 65, 66], mesh.triangles[..6]);
        Assert.Equal(mesh.name, under.GetComponent<MeshFilter>()!.sharedMesh!.name);
    }

    [Fact]
    public void A_grid_over_an_axis_that_is_not_there_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => UnderWater.Mesh2DGrid(0, 3, 0f, 0f, 1f, 1f, 2, 2));
    }

    [Fact]
    public void A_camera_above_the_water_hides_the_strip()
    {
        under.InitCamera(WatchedCamera(new Vector3(0f, 5f, -10f), Quaternion.Identity), null);

        run.Frame(0.02);

        Assert.False(strip.enabled);
    }

    [Fact]
    public void One_lower_near_corner_below_the_water_shows_the_strip_one_unit_ahead()
    {
        water.transform.position = new Vector3(0f, 2f, 0f);
        var rolled = QuaternionEx.Euler(0f, 0f, 20f);
        var camera = WatchedCamera(Vector3.Zero, rolled);
        // Heights are taken with the camera at the origin. The roll makes the two corners differ,
        // so halfway between them there is a water level that only one corner is under.
        var lowerLeft = camera.ViewportToWorldPoint(new Vector3(0f, 0f, camera.nearClipPlane)).Y;
        var lowerRight = camera.ViewportToWorldPoint(new Vector3(1f, 0f, camera.nearClipPlane)).Y;
        // Between the two lower corners' heights over the water: one corner dips below it, all else stays above.
        camera.transform.position = new Vector3(0f, 2f - (lowerLeft + lowerRight) / 2f, 0f);
        under.InitCamera(camera, null);

        run.Frame(0.02);

        Assert.True(strip.enabled);
        Assert.True(Vector3.Distance(camera.transform.position + camera.transform.forward, strip.transform.position) < 1e-5f);
        Assert.Equal(2f, material.GetFloat("_OceanHeight"));
        Assert.Equal(1f, material.GetFloat("_InvNeoScale"));
        Assert.Single(under.fofrustum[..4], corner => corner.Y < 2f);
    }

    [Fact]
    public void The_mask_camera_takes_the_watched_field_of_view()
    {
        var camera = WatchedCamera(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 42f;
        var mask = new SceneObject("mask", typeof(Camera)).GetComponent<Camera>()!;

        // The field of view is copied inside InitCamera, so the test needs no frame, but the
        // watched camera must have its value first.
        under.InitCamera(camera, mask);

        Assert.Equal(42f, mask.fieldOfView);
    }

    /// <summary>
    /// With zoomMin 10 the cameras stand 2, 10 and 90 past the closest zoom and expect 1, 7.5 and
    /// 50, so the clip is not a fixed fraction of that distance.
    /// </summary>
    [Theory]
    [InlineData(-12f, 1f)]
    [InlineData(-100f, 50f)]
    [InlineData(-20f, 7.5f)]
    public void The_near_clip_follows_the_distance_from_the_closest_zoom(float cameraZ, float nearClip)
    {
        var camera = WatchedCamera(new Vector3(0f, 5f, cameraZ), Quaternion.Identity);
        TouchCamera(camera, zoomMin: 10f, zoomMax: 100f);
        under.InitCamera(camera, null);

        run.Frame(0.02);

        Assert.Equal(nearClip, camera.nearClipPlane, 4);
    }

    [Fact]
    public void With_both_ship_cameras_off_the_near_clip_is_one()
    {
        var camera = WatchedCamera(new Vector3(0f, 5f, -100f), Quaternion.Identity);
        // The same camera position gives 50 while the touch camera is enabled, so the 1 expected
        // here comes from switching it off.
        TouchCamera(camera, zoomMin: 10f, zoomMax: 100f).enabled = false;
        under.InitCamera(camera, null);

        run.Frame(0.02);

        Assert.Equal(1f, camera.nearClipPlane);
    }

    /// <summary>
    /// The fade starts at 10 + 30 = 40 and rises by 1 per 100: 70 gives 30 / 100 = 0.3, 40 gives 0,
    /// and 150 would give 1.1 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(70f, 0.3f)]
    [InlineData(40f, 0f)]
    [InlineData(150f, 1f)]
    public void The_zoom_fade_counts_from_thirty_past_the_closest_zoom(float zoom, float alpha)
    {
        var camera = WatchedCamera(new Vector3(0f, 5f, -20f), Quaternion.Identity);
        TouchCamera(camera, zoomMin: 10f, zoomMax: 100f);
        camera.fieldOfView = zoom;
        under.InitCamera(camera, null);

        run.Frame(0.02);

        Assert.Equal(alpha, Shader.GetGlobalFloat("_Water_DistanceAlpha"), 5);
    }

    [Fact]
    public void Without_a_touch_camera_the_fade_is_the_set_value()
    {
        run.Frame(0.02);

        // This value is passed on as it is, without the limit of 1 that holds for the computed
        // fade.
        Assert.Equal(10f, Shader.GetGlobalFloat("_Water_DistanceAlpha"));
    }

    [Fact]
    public void A_disabled_overlay_no_longer_watches_the_camera()
    {
        var camera = WatchedCamera(new Vector3(0f, -5f, 0f), Quaternion.Identity);
        under.InitCamera(camera, null);
        under.enabled = false;
        // The camera is under the water, so a component that still watched it would turn the strip
        // back on. Clearing the flag by hand makes that visible.
        strip.enabled = false;

        run.Frame(0.02);

        Assert.False(strip.enabled);
        Assert.Null(under.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
