using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// 10,000 cubes in a real window (needs a display: run under xvfb-run): one engine frame that submits them with
/// Graphics.DrawMeshInstanced and draws them through the pipeline and the raylib backend, against a raw Raylib-cs loop that
/// draws the same cubes with the same compiled shader in chunks of 120 with Raylib.DrawMeshInstanced.
/// </summary>
[MemoryDiagnoser]
public class InstancedDrawBenchmark
{
    private const int Side = 100;
    private const int Chunk = Graphics.InstancesPerDraw;

    private RaylibBackend backend = null!;
    private EngineLoop loop = null!;
    private Matrix4x4[] matrices = null!;
    private Raylib_cs.Mesh rawMesh;
    private Raylib_cs.Material rawMaterial;
    private Camera3D rawCamera;

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        OpenWindow();
        loop = new EngineLoop(backend);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -90f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        new SceneObject("cubes").AddComponent<Submitter>().Set(Cube(), new Engine.Material("Unlit/Color") { color = Engine.Color.green }, matrices);
        loop.RunFrame();
    }

    [GlobalSetup(Target = nameof(RawRaylib))]
    public unsafe void SetupRaw()
    {
        OpenWindow();
        rawMesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var unlit = Engine.Shader.Find("Unlit/Color")!.passes[0];
        var shader = Raylib.LoadShaderFromMemory(Defined(unlit.vertexSource), Defined(unlit.fragmentSource));
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "_MatrixVP");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var green = Enumerable.Repeat(new Vector4(0f, 1f, 0f, 1f), Chunk).ToArray();
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "_Color"), green, ShaderUniformDataType.Vec4, Chunk);
        rawMaterial = Raylib.LoadMaterialDefault();
        rawMaterial.Shader = shader;
        rawCamera = new Camera3D(new Vector3(0f, 0f, 90f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // raylib reads each instance's matrix column by column from its own layout: the transpose of ours.
        matrices = matrices.Select(Matrix4x4.Transpose).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => backend.Dispose();

    [Benchmark]
    public void EngineFrame() => loop.RunFrame();

    [Benchmark(Baseline = true)]
    public unsafe void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginMode3D(rawCamera);
        fixed (Matrix4x4* all = matrices)
        {
            for (var start = 0; start < matrices.Length; start += Chunk)
                Raylib.DrawMeshInstanced(rawMesh, rawMaterial, all + start, Math.Min(Chunk, matrices.Length - start));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void OpenWindow()
    {
        backend = new RaylibBackend(1280, 720, "instanced draw benchmark");
        Application.targetFrameRate = -1;
        matrices = new Matrix4x4[Side * Side];
        for (var i = 0; i < matrices.Length; i++)
            matrices[i] = Matrix4x4.CreateTranslation((i % Side - Side / 2) * 1.5f, (i / Side - Side / 2) * 0.9f, 0f);
    }

    /// <summary>The instanced variant of a built-in source, as the backend compiles it.</summary>
    private static string Defined(string source) => source.Replace("#version 330", "#version 330\n#define INSTANCING_ON", StringComparison.Ordinal);

    /// <summary>A unit cube: 24 vertices (4 a face), 12 triangles clockwise seen from outside.</summary>
    private static Engine.Mesh Cube()
    {
        var raw = Raylib.GenMeshCube(1f, 1f, 1f);
        var mesh = new Engine.Mesh { name = "cube" };
        unsafe
        {
            var vertices = new Vector3[raw.VertexCount];
            for (var i = 0; i < vertices.Length; i++)
                vertices[i] = new Vector3(raw.Vertices[3 * i], raw.Vertices[3 * i + 1], raw.Vertices[3 * i + 2]);
            var triangles = new int[raw.TriangleCount * 3];
            // raylib's faces run anticlockwise seen from outside, the engine's clockwise.
            for (var i = 0; i < triangles.Length; i += 3)
            {
                triangles[i] = raw.Indices[i];
                triangles[i + 1] = raw.Indices[i + 2];
                triangles[i + 2] = raw.Indices[i + 1];
            }
            mesh.vertices = vertices;
            mesh.triangles = triangles;
        }
        Raylib.UnloadMesh(raw);
        mesh.RecalculateBounds();
        return mesh;
    }

    private sealed class Submitter : Behaviour
    {
        private Engine.Mesh mesh = null!;
        private Engine.Material material = null!;
        private Matrix4x4[] matrices = null!;

        public void Set(Engine.Mesh cube, Engine.Material unlit, Matrix4x4[] all)
        {
            mesh = cube;
            material = unlit;
            matrices = all;
        }

        protected internal override void Update() => Graphics.DrawMeshInstanced(mesh, 0, material, matrices, matrices.Length);
    }
}
