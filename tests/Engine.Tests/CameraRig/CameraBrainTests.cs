using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class CameraBrainTests
{
    private readonly EngineRun world = new();

    private static VirtualCamera Virtual(string name, Vector3 position, int priority, float fieldOfView)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.transform.position = position;
        camera.priority = priority;
        camera.lens = camera.lens with { fieldOfView = fieldOfView };
        return camera;
    }

    [Fact]
    public void The_brain_gives_its_camera_the_placement_and_lens_of_the_highest_priority_enabled_virtual_camera()
    {
        var camera = new SceneObject("main", typeof(Camera), typeof(CameraBrain)).GetComponent<Camera>()!;
        var wide = Virtual("wide", new Vector3(0, 10, 0), 10, 70f);
        var close = Virtual("close", new Vector3(1, 2, 3), 20, 30f);
        world.Frame();
        Assert.Same(close, camera.GetComponent<CameraBrain>()!.activeVirtualCamera);
        Assert.Equal(new Vector3(1, 2, 3), camera.transform.position);
        Assert.Equal(30f, camera.fieldOfView);

        close.enabled = false;
        world.Frame();
        Assert.Equal(new Vector3(0, 10, 0), camera.transform.position);
        Assert.Equal(70f, camera.fieldOfView);
        Assert.Same(wide, VirtualCamera.liveCamera);
    }

    [Fact]
    public void Among_equal_priorities_the_latest_enabled_is_live()
    {
        var first = Virtual("first", Vector3.Zero, 10, 60f);
        Virtual("second", Vector3.One, 10, 60f);
        first.enabled = false;
        first.enabled = true;
        Assert.Same(first, VirtualCamera.liveCamera);
    }
}
