using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class CameraTests
{
    private readonly EngineRun world = new();

    private static Camera CameraAt(Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    [Fact]
    public void A_perspective_camera_maps_its_view_onto_the_viewport_and_back()
    {
        var camera = CameraAt(new Vector3(0, 0, -10), Quaternion.Identity);
        camera.fieldOfView = 90f;
        camera.aspect = 2f;
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(Vector3.Zero));
        VectorAssert.Near(new Vector3(1f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(20, 10, 0)));
        VectorAssert.Near(new Vector3(-20, -10, 0), camera.ViewportToWorldPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Screen_points_are_pixels_of_the_camera_rect_from_the_bottom_left()
    {
        var camera = CameraAt(Vector3.Zero, QuaternionEx.Euler(0, 90, 0));
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var width = world.Backend.Width;
        var height = world.Backend.Height;
        var screen = camera.WorldToScreenPoint(new Vector3(3, 5, 0));
        VectorAssert.Near(new Vector3(width * 0.75f, height, 3f), screen, 1e-3f);
        VectorAssert.Near(new Vector3(3, 5, 0), camera.ScreenToWorldPoint(screen), 1e-4f);

        var ray = camera.ScreenPointToRay(new Vector3(width * 0.75f, height * 0.5f, 0));
        VectorAssert.Near(Vector3.UnitX, ray.direction);
        VectorAssert.Near(new Vector3(camera.nearClipPlane, 0, 0), ray.origin);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        CameraAt(Vector3.Zero, Quaternion.Identity);
        Assert.Null(Camera.main);
        var tagged = CameraAt(Vector3.One, Quaternion.Identity);
        tagged.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Null(Camera.main);
    }
}
