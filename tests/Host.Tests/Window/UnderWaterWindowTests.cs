using System.Numerics;
using Engine;

namespace Host.Tests.Window;

/// <summary>
/// The under-water strip in a real window, drawn with a blue test material that, like the under-water shader, covers the
/// screen from the strip's texture coordinates: below the water the picture turns blue, above it the strip is hidden.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UnderWaterWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    private const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        void main() { gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0); }
        """;

    private const string ColorFragment = """
        #version 330
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = _Color; }
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("under-water-window-").FullName;

    public void Dispose()
    {
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_camera_below_the_water_sees_blue_and_above_it_sees_none()
    {
        var below = Path.Combine(folder, "below.png");
        var above = Path.Combine(folder, "above.png");
        using (var backend = new RaylibBackend(Width, Height, "under water"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend, new ManualClock());
            var camera = BuildScene();

            camera.transform.position = new Vector3(0f, -2f, 0f);
            loop.Run(3);
            Assert.True(backend.SaveScreenshot(below));
            camera.transform.position = new Vector3(0f, 5f, 0f);
            loop.Run(3);
            Assert.True(backend.SaveScreenshot(above));
        }

        Assert.True(BlueShare(below) > 0.9, $"blue below the water: {BlueShare(below):P0}");
        Assert.Equal(0.0, BlueShare(above));
    }

    private static Camera BuildScene()
    {
        var water = new SceneObject("water");
        water.transform.position = Vector3.Zero;
        var shader = new Shader("Test/UnderWater");
        shader.passes.Add(new ShaderPass("Overlay", ScreenVertex, ColorFragment) { lightMode = "SRPDefaultUnlit", cull = CullMode.Off });
        var strip = new SceneObject("under water", typeof(MeshFilter), typeof(MeshRenderer));
        strip.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(shader) { color = Color.blue };
        strip.SetActive(false);
        var under = strip.AddComponent<UnderWater>();
        under._water = water.transform;
        strip.SetActive(true);

        var camera = new SceneObject("ship camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        under.InitCamera(camera, null);
        return camera;
    }

    private static double BlueShare(string screenshot)
    {
        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(screenshot)));
        var blue = 0;
        for (var y = 0; y < Height; y += 4)
        {
            for (var x = 0; x < Width; x += 4)
            {
                var pixel = image.GetPixel32(x, y);
                if (pixel.b > 200 && pixel.r < 50 && pixel.g < 50)
                    blue++;
            }
        }

        return blue / (double)(Width / 4 * (Height / 4));
    }
}
