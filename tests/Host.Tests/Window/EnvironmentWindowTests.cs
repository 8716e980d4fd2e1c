using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Host.Tests.Window;

/// <summary>A lit cube under the sun of two environment presets, white and red, in a real window.</summary>
[Collection(EngineCollection.Name)]
public sealed class EnvironmentWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    private readonly string folder = Directory.CreateTempSubdirectory("environment-window-").FullName;

    public void Dispose()
    {
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void Blending_to_the_red_preset_reddens_the_lit_face_and_going_back_to_the_first_neutralises_it()
    {
        var red = Path.Combine(folder, "red.png");
        var white = Path.Combine(folder, "white.png");
        using (var backend = new RaylibBackend(Width, Height, "environment presets"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend, new ManualClock());
            RenderSettings.ambientSkyColor = new Color(0.2f, 0.2f, 0.2f);
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.black;
            var cube = new SceneObject("cube");
            cube.transform.position = new Vector3(0f, 0f, 6f);
            var mesh = CubeMesh.Create();
            mesh.RecalculateNormals();
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            cube.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard");
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            var environment = Environment(sun);

            environment.GoToEnvironmentSmooth(0, 1, 1f);
            loop.Run(2);
            Assert.True(backend.SaveScreenshot(red));
            environment.GoToEnvironment(0);
            loop.Run(2);
            Assert.True(backend.SaveScreenshot(white));
        }

        var reddened = CentreOf(red);
        var neutral = CentreOf(white);
        Assert.True(reddened.r > 150 && reddened.r > reddened.g + 80 && reddened.r > reddened.b + 80, $"the lit face under the red sun is {reddened}");
        Assert.True(neutral.r > 150 && Math.Abs(neutral.r - neutral.g) < 20 && Math.Abs(neutral.g - neutral.b) < 20, $"the lit face under the white sun is {neutral}");
    }

    /// <summary>Presets 0 (white sun) and 1 (red sun), both shining straight along +z onto the face the camera sees.</summary>
    private static RunTimeEnvironment Environment(Light sun)
    {
        var obj = new SceneObject("environment");
        obj.SetActive(false);
        var environment = obj.AddComponent<RunTimeEnvironment>();
        environment.m_Sun = sun;
        environment.m_Datas =
        [
            new RunTimeEnvironmentData { LightColor = Color.white, SunIntensity = 1f },
            new RunTimeEnvironmentData { LightColor = Color.red, SunIntensity = 1f },
        ];
        obj.SetActive(true);
        return environment;
    }

    private static Color32 CentreOf(string screenshot)
    {
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        return shot.GetPixel32(Width / 2, Height / 2);
    }
}
