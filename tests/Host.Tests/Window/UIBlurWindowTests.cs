using System.Numerics;
using BlurEffect;
using Engine;
using Engine.UI;
using Host.Tests.presentation;
using TestSupport;
using Color = Engine.Color;

namespace Host.Tests.Window;

/// <summary>A full-screen background blur over a scene red on the left and blue on the right, in a real window.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIBlurWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    private readonly string folder = Directory.CreateTempSubdirectory("ui-blur-window-").FullName;

    public void Dispose()
    {
        BoxBlurShader.Unload();
        BlurEffectHelper.Forget();
        UIBlur.ResetLayers();
        SingletonBehaviour<SceneCameraManager>.ForgetInstance();
        SingletonBehaviour<ShaderManager>.ForgetInstance();
        Application.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void After_the_capture_the_boundary_mixes_red_and_blue_and_the_far_sides_stay_pure()
    {
        var screenshot = Path.Combine(folder, "blur.png");
        UIBlur blur;
        using (var backend = new RaylibBackend(Width, Height, "background blur"))
        {
            Application.Reset();
            SingletonBehaviour<SceneCameraManager>.ForgetInstance();
            SingletonBehaviour<ShaderManager>.ForgetInstance();
            UIBlur.ResetLayers();
            BlurEffectHelper.Forget();
            BoxBlurShader.Load();
            var loop = new EngineLoop(backend, new ManualClock());
            RedAndBlueScene();
            blur = FullScreenBlur(new BlurEffectParam { blur_iteration = 2, blur_size = 1f, blur_spread = 1f, blur_down_sample = 2 });

            loop.Run(3);

            Assert.True(backend.SaveScreenshot(screenshot));
        }

        Assert.NotNull(blur.blurredTexture);
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(screenshot)));
        var y = Height / 2;
        foreach (var x in new[] { Width / 2 - 3, Width / 2 + 2 })
        {
            var mixed = shot.GetPixel32(x, y);
            Assert.True(mixed.r > 40 && mixed.b > 40 && mixed.g < 20, $"next to the boundary, x {x} is {mixed}");
        }
        Assert.Equal(new Color32(255, 0, 0, 255), Near(shot.GetPixel32(60, y), new Color32(255, 0, 0, 255)));
        Assert.Equal(new Color32(0, 0, 255, 255), Near(shot.GetPixel32(Width - 60, y), new Color32(0, 0, 255, 255)));
    }

    /// <summary>The expected colour when every channel is within 3 of it, else the pixel as found.</summary>
    private static Color32 Near(Color32 pixel, Color32 expected) =>
        Math.Abs(pixel.r - expected.r) <= 3 && Math.Abs(pixel.g - expected.g) <= 3 && Math.Abs(pixel.b - expected.b) <= 3 ? expected : pixel;

    /// <summary>An orthographic camera cleared to blue, with a red block over exactly the left half of its view.</summary>
    private static void RedAndBlueScene()
    {
        var main = new SceneObject("main", typeof(Camera), typeof(SceneCameraManager));
        var camera = main.GetComponent<Camera>()!;
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.blue;
        var block = new SceneObject("red block");
        block.transform.position = new Vector3(-1f, 0f, 5f);
        block.transform.localScale = new Vector3(1f, 2f, 1f);
        block.AddComponent<MeshFilter>().sharedMesh = CubeMesh.Create();
        block.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = Color.red };
    }

    private static UIBlur FullScreenBlur(BlurEffectParam param)
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).transform;
        var obj = new SceneObject("blur", typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(canvas, false);
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        obj.SetActive(false);
        obj.AddComponent<RawImage>();
        obj.AddComponent<UIBlur>().blurEffectParam = param;
        obj.SetActive(true);
        return obj.GetComponent<UIBlur>()!;
    }
}
