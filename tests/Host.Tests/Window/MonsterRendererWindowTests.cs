using System.Numerics;
using Engine;
using Host.Tests.presentation.render;
using TestSupport;

namespace Host.Tests.Window;

/// <summary>The ten demo monsters, cubes drawn in one instanced draw by a shader that reads their per-instance matrices and animation.</summary>
[Collection(EngineCollection.Name)]
public sealed class MonsterRendererWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    // Places each cube by its instance matrix and paints it with the loop flag of its clip: red for the looping demo clips.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 _MatrixVP;
        uniform vec4 _AnimInfo[120];
        flat out vec4 animInfo;
        void main()
        {
            animInfo = _AnimInfo[gl_InstanceID];
            gl_Position = _MatrixVP * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        flat in vec4 animInfo;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(animInfo.x, 0.0, 0.0, 1.0);
        }
        """;

    public void Dispose() => Application.Reset();

    [WindowFact]
    public void The_demo_monsters_show_red_from_x_0_to_x_minus_9_and_nothing_beyond()
    {
        using var backend = new RaylibBackend(Width, Height, "instanced monsters");
        Application.Reset();
        var loop = new EngineLoop(backend, new ManualClock());
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.blue;
        camera.transform.position = new Vector3(-4.5f, 0f, -20f);
        var shader = new Shader("Test/MonsterInstances");
        shader.AddKeyword("INSTANCING_ON");
        shader.passes.Add(new ShaderPass("Unlit", Vertex, Fragment));
        MonsterRendererTests.Monsters(CubeMesh.Create(), new Material(shader));

        loop.Run(3);
        var screen = ScreenCapture.CaptureScreenshotAsTexture();

        foreach (var x in new[] { 0f, -9f })
        {
            var point = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
            Assert.Equal(new Color32(255, 0, 0, 255), Opaque(screen.GetPixel32((int)point.X, (int)point.Y)));
        }
        var beyond = camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Color32(0, 0, 255, 255), Opaque(screen.GetPixel32((int)beyond.X, (int)beyond.Y)));
    }

    private static Color32 Opaque(Color32 colour) => new(colour.r, colour.g, colour.b, 255);
}
