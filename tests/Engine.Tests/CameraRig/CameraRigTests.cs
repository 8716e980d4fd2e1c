using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class CameraRigTests
{
    private readonly EngineRun world = new();

    private static SmoothPath Straight()
    {
        var path = new SceneObject("track").AddComponent<SmoothPath>();
        path.transform.position = new Vector3(0f, 5f, 0f);
        path.waypoints = [new(new Vector3(0f, 0f, 0f), 0f), new(new Vector3(10f, 0f, 0f), 0f), new(new Vector3(20f, 0f, 0f), 90f)];
        return path;
    }

    [Fact]
    public void A_smooth_path_passes_its_waypoints_and_measures_distances_until_invalidated()
    {
        var path = Straight();

        Assert.Equal(new Vector3(10f, 5f, 0f), path.EvaluatePosition(1f));
        Assert.Equal(new Vector3(20f, 5f, 0f), path.EvaluatePosition(1f, SmoothPath.PositionUnits.Normalized));
        Assert.Equal(20f, path.pathLength, 2);
        Assert.Equal(5f, path.EvaluatePosition(5f, SmoothPath.PositionUnits.Distance).X, 2);
        Assert.Equal(45f, path.EvaluateRoll(1.5f), 3);

        path.waypoints = [new(Vector3.Zero, 0f), new(new Vector3(0f, 0f, 4f), 0f)];
        Assert.Equal(4f, path.pathLength, 2);
        Assert.Equal(1f, path.FindClosestPoint(new Vector3(3f, 5f, 9f)), 3);
    }

    [Fact]
    public void A_dolly_places_its_camera_on_the_path_and_auto_dolly_follows_the_target()
    {
        var path = Straight();
        var rig = new SceneObject("rig", typeof(VirtualCamera), typeof(TrackedDolly));
        var dolly = rig.GetComponent<TrackedDolly>()!;
        dolly.path = path;
        dolly.pathPosition = 5f;
        dolly.positionUnits = SmoothPath.PositionUnits.Distance;
        dolly.pathOffset = new Vector3(0f, 1f, 0f);
        world.Frame(0.02);
        Assert.Equal(5f, rig.transform.position.X, 2);
        Assert.Equal(6f, rig.transform.position.Y, 4);

        var target = new SceneObject("ship");
        target.transform.position = new Vector3(15f, 0f, 3f);
        rig.GetComponent<VirtualCamera>()!.follow = target.transform;
        dolly.autoDollyEnabled = true;
        dolly.pathOffset = Vector3.Zero;
        world.Frame(0.02);

        Assert.InRange(dolly.pathPosition, 1.4f, 1.6f);
        Assert.Equal(15f, rig.transform.position.X, 1);
    }

    [Fact]
    public void The_brain_blends_between_live_cameras_over_its_default_blend()
    {
        var camera = new SceneObject("main", typeof(Camera), typeof(CameraBrain)).GetComponent<Camera>()!;
        var brain = camera.GetComponent<CameraBrain>()!;
        brain.defaultBlend = new CameraBlendDefinition(CameraBlendDefinition.Style.Linear, 1f);
        var first = new SceneObject("first").AddComponent<VirtualCamera>();
        world.Frame(0.25);
        var second = new SceneObject("second").AddComponent<VirtualCamera>();
        second.transform.position = new Vector3(8f, 0f, 0f);
        second.priority = 20;

        world.Frame(0.25);
        Assert.True(brain.isBlending);
        Assert.Equal(2f, camera.transform.position.X, 3);
        for (var i = 0; i < 3; i++)
            world.Frame(0.25);
        Assert.False(brain.isBlending);
        Assert.Equal(8f, camera.transform.position.X, 3);
        Assert.Equal(1, (int)CameraBlendDefinition.Style.EaseInOut);
        Assert.Equal(0.5f, new CameraBlendDefinition(CameraBlendDefinition.Style.EaseInOut, 2f).Evaluate(0.5f));
    }

    [Fact]
    public void A_spring_bone_lags_its_children_only_while_running()
    {
        var root = new SceneObject("tail");
        var bone = new SceneObject("tip");
        bone.transform.SetParent(root.transform, false);
        bone.transform.localPosition = new Vector3(0f, -1f, 0f);
        var spring = root.AddComponent<SpringBone>();
        world.Frame(0.02);

        root.transform.position = new Vector3(1f, 0f, 0f);
        world.Frame(0.02);
        Assert.True(bone.transform.position.X < 1f, "the tip should trail behind");
        Assert.Equal(1f, Vector3.Distance(bone.transform.position, root.transform.position), 3);

        spring.m_Run = false;
        world.Frame(0.02);
        root.transform.position = new Vector3(3f, 0f, 0f);
        world.Frame(0.02);
        Assert.Equal(new Vector3(3f, -1f, 0f), bone.transform.position);
    }
}
