using System.Numerics;
using Engine;
using Tools;
using World;
using World.Region;

namespace Host.Tests.world.TestScene;

/// <summary>The test scene's driver over a running world map, and the test scene as the sample world ships it.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldTestRootTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();
    private readonly SampleWorldView view = new();

    public void Dispose()
    {
        view.Dispose();
        logs.Dispose();
    }

    [Fact]
    public void Started_it_drives_the_manager_with_its_camera_each_frame_and_disabled_it_releases_it()
    {
        view.Start(() => run.Frame());
        view.World.enabled = false;
        var camera = new SceneObject("test camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = SampleWorldView.CameraSize;
        camera.farClipPlane = 4000;
        camera.transform.SetPositionAndRotation(view.Camera.transform.position, view.Camera.transform.rotation);
        var root = new SceneObject("test root").AddComponent<WorldTestRoot>();
        root.mainCamera = camera;
        root.testLod = SampleWorld.ObjectRenderLod;
        root.resRenderData = new SceneObject("region data").AddComponent<ResRenderData>();

        run.Frame();
        run.Frame();
        var driven = run.Backend.DrawsOf(camera).OfType<DrawMeshInstancedCommand>().Count();
        root.sceneObject.SetActive(false);
        run.Frame();

        Assert.True(driven > 0, "the scenery drew for the test camera");
        Assert.False(root.isInit);
        Assert.False(BigWorldRender.BigWorldRenderManager.Instance.IsInit);
        Assert.Empty(run.Backend.DrawsOf(camera).OfType<DrawMeshInstancedCommand>());
        Assert.Single(logs.Conditions, line => line == "加载完成");
    }

    [Fact]
    public void The_test_scene_opens_from_the_sample_world_and_its_region_data_loads_both_regions()
    {
        SceneObject? scene = null;
        view.Assets.LoadSceneObjectAsync(SourceConverter.HashOf(SampleWorld.TestScene), (asset, _) => scene = asset as SceneObject);
        Pump.Until(() => scene is not null, () =>
        {
            view.Assets.Update(0, 0);
            run.Frame();
        }, "the test scene");
        scene!.SetActive(true);

        run.Frame();
        var root = scene.GetComponent<WorldTestRoot>()!;
        var data = root.resRenderData!;
        var shared = new BigWorldRenderData();
        var loaded = 0;
        shared.Init(data, Vector3.Zero, () => loaded++);
        var factory = new RenderFactoryStatic(shared);
        factory.Init();
        factory.Update();
        factory.Update();

        Assert.True(root.isInit);
        Assert.Same(scene.transform.Find("Camera")!.sceneObject.GetComponent<Camera>(), root.mainCamera);
        Assert.Equal(Quaternion.Euler(45, 0, 0), root.mainCamera!.transform.rotation);
        Assert.Equal(2, data.worldRegionDetailScriptableObjectList.Count);
        Assert.Equal(1, loaded);
        Assert.True(factory.NeedRender());
        Assert.Equal(data.worldRegionTotalScriptableObject!.regionObjTotalNum, factory.RenderDataCount);
        Assert.Single(logs.Conditions, line => line == "加载完成");
        factory.Exit();
        shared.Exit();
    }
}
