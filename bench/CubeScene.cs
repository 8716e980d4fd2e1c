using System.Numerics;
using Engine;

namespace Bench;

/// <summary>A headless engine run with a camera at the origin looking down +z and unit cubes of one material, placed as asked.</summary>
internal sealed class CubeScene
{
    public CubeScene(int count, Func<int, Vector3> place)
    {
        loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        camera = new SceneObject("camera").AddComponent<Camera>();
        var shader = new Shader("Bench/Lit");
        shader.passes.Add(new ShaderPass("Main", "", ""));
        material = new Material(shader);
        mesh = new Mesh();
        mesh.vertices = [new Vector3(-0.5f), new Vector3(0.5f)];
        mesh.bounds = new Bounds(Vector3.Zero, Vector3.One);
        renderers = new MeshRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var cube = new SceneObject($"cube {i}");
            cube.transform.position = place(i);
            cube.AddComponent<MeshFilter>().sharedMesh = mesh;
            renderers[i] = cube.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = material;
        }
    }

    public EngineLoop loop { get; }

    public Camera camera { get; }

    public Mesh mesh { get; }

    public Material material { get; }

    public MeshRenderer[] renderers { get; }
}
