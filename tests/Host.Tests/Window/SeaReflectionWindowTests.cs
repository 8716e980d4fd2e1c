using System.Numerics;
using Engine;
using WaterSystem;
using WaterSystem.Data;

namespace Host.Tests.Window;

/// <summary>A red cube above a sea whose material shows the planar reflection: the cube's mirror image lies on the sea.</summary>
[Collection(EngineCollection.Name)]
public sealed class SeaReflectionWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private const int WaterLayer = 4;

    private readonly string folder = Directory.CreateTempSubdirectory("sea-window-").FullName;

    public void Dispose()
    {
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_sea_below_the_cube_shows_it_red()
    {
        var (image, cube, mirror) = Render(CameraViewType.SCENE);

        var reflected = image.GetPixel32((int)mirror.X, (int)mirror.Y);
        var beside = image.GetPixel32(20, (int)mirror.Y);
        var direct = image.GetPixel32((int)cube.X, (int)cube.Y);
        Assert.True(reflected.r > 150 && reflected.g < 60 && reflected.b < 60, $"the sea under the cube at {mirror} is {reflected}");
        Assert.True(beside.r < 60, $"the sea beside the reflection is {beside}");
        Assert.True(direct.r > 200 && direct.g < 50, $"the cube at {cube} is {direct}");
    }

    [WindowFact]
    public void A_gui_camera_sees_no_sea_and_so_no_reflection()
    {
        var (image, cube, mirror) = Render(CameraViewType.GUICAMERA);

        var below = image.GetPixel32((int)mirror.X, (int)mirror.Y);
        var direct = image.GetPixel32((int)cube.X, (int)cube.Y);
        Assert.True(below.r < 60 && below.g < 60 && below.b < 60, $"below the cube at {mirror} is {below}");
        Assert.True(direct.r > 200 && direct.g < 50, $"the cube at {cube} is {direct}");
    }

    /// <summary>The screenshot and the screen points of the cube's centre and of its mirror image in the sea.</summary>
    private (Texture2D Image, Vector3 Cube, Vector3 Mirror) Render(CameraViewType viewType)
    {
        var screenshot = Path.Combine(folder, viewType + ".png");
        Vector3 cubePoint;
        Vector3 mirrorPoint;
        using (var backend = new RaylibBackend(Width, Height, "sea reflection"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend, new ManualClock());
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.black;
            camera.transform.position = new Vector3(0f, 3f, -12f);
            camera.transform.forward = Vector3.Normalize(new Vector3(0f, -0.25f, 1f));
            camera.GetPipelineData().viewType = (int)viewType;
            var cube = new SceneObject("cube");
            cube.transform.position = new Vector3(0f, 2f, 0f);
            cube.AddComponent<MeshFilter>().sharedMesh = CubeMesh.Create();
            cube.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = Color.red };
            Sea();

            loop.Run(2);

            cubePoint = camera.WorldToScreenPoint(cube.transform.position);
            mirrorPoint = camera.WorldToScreenPoint(new Vector3(0f, -2f, 0f));
            Assert.True(backend.SaveScreenshot(screenshot));
        }

        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(screenshot)));
        return (image, cubePoint, mirrorPoint);
    }

    /// <summary>Static water drawn at height 0 on its own layer, which the reflection leaves out.</summary>
    private static void Sea()
    {
        var settings = DataAsset.CreateInstance<WaterSettingsData>();
        settings.waterMat = new Material(SeaShader());
        settings.planarSettings.m_ReflectLayers = new LayerMask(~(1 << WaterLayer));
        var surface = DataAsset.CreateInstance<WaterSurfaceData>();
        surface._isStaticWater = true;
        var resources = DataAsset.CreateInstance<WaterResources>();
        resources.defaultWaterMesh = new Mesh
        {
            vertices = [new(-100f, 0f, -100f), new(-100f, 0f, 100f), new(100f, 0f, -100f), new(100f, 0f, 100f)],
            triangles = [0, 1, 2, 2, 1, 3],
        };
        resources.defaultWaterMesh.RecalculateBounds();
        var holder = new SceneObject("sea") { layer = WaterLayer };
        holder.SetActive(false);
        holder.transform.position = new Vector3(0f, 0.25f, 0f);
        var water = holder.AddComponent<Water>();
        water.settingsData = settings;
        water.surfaceData = surface;
        water.resources = resources;
        water.flowCamera = false;
        holder.SetActive(true);
    }

    private static Shader SeaShader()
    {
        var shader = new Shader("Test/PlanarReflectionSea");
        var fragment = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "tests", "Host.Tests", "Window", "planar-reflection-sea.frag"));
        shader.passes.Add(new ShaderPass("Sea", Shader.Find("Unlit/Color")!.passes[0].vertexSource, fragment));
        return shader;
    }
}
