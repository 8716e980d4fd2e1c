using System.Numerics;
using Engine;
using TestSupport;
using WaterSystem;
using WaterSystem.Data;

namespace Host.Tests.presentation.water;

/// <summary>A sea on the headless engine: two water materials, a calm preset, resources with one static mesh and LOD rings.</summary>
internal sealed class WaterScene : IDisposable
{
    public WaterScene(Action<Water>? arrange = null, int lodRings = 2)
    {
        Logs = new LogCapture();
        Log.SetLogSwitcher(false, true, true);
        Settings.waterMat = new Material("Unlit/Color") { name = "waterMat" };
        Settings.waterMat2 = new Material("Unlit/Color") { name = "waterMat2" };
        Resources.defaultWaterMesh = Quad("static");
        Resources.waterLodMeshes = Enumerable.Range(0, lodRings)
            .Select(ring => new WaterLodMesh { meshes = [Quad($"ring {ring} a"), Quad($"ring {ring} b")] }).ToArray();
        var holder = new SceneObject("Ocean");
        holder.SetActive(false);
        Water = holder.AddComponent<Water>();
        Water.settingsData = Settings;
        Water.surfaceData = Surface;
        Water.resources = Resources;
        arrange?.Invoke(Water);
        holder.SetActive(true);
    }

    public EngineRun Run { get; } = new();

    public LogCapture Logs { get; }

    public WaterSettingsData Settings { get; } = DataAsset.CreateInstance<WaterSettingsData>();

    public WaterSurfaceData Surface { get; } = DataAsset.CreateInstance<WaterSurfaceData>();

    public WaterResources Resources { get; } = DataAsset.CreateInstance<WaterResources>();

    public Water Water { get; }

    public IEnumerable<string> Warnings => Logs.Lines.Where(line => line.Type == LogType.Warning).Select(line => line.Condition);

    public IEnumerable<string> Errors => Logs.Lines.Where(line => line.Type == LogType.Error).Select(line => line.Condition);

    public static Vector4[] WaveData => Shader.GetGlobalVectorArray("waveData");

    /// <summary>A camera at <paramref name="position"/> looking along +z, of a view type.</summary>
    public static Camera Camera(Vector3 position, int viewType = PipelineCameraData.UnknownViewType)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = position;
        camera.GetPipelineData().viewType = viewType;
        return camera;
    }

    public IReadOnlyList<DrawMeshCommand> WaterDrawsOf(Camera camera) =>
        Run.Backend.DrawsOf(camera).OfType<DrawMeshCommand>().Where(draw => draw.material.name.StartsWith("waterMat", StringComparison.Ordinal)).ToList();

    public static Wave[] CustomWaves(params float[] amplitudes) =>
        amplitudes.Select((amplitude, i) => new Wave(amplitude, 10f * i, 4f + i, i, -i, true)).ToArray();

    public void Dispose() => Logs.Dispose();

    private static Mesh Quad(string name) => new()
    {
        name = name,
        vertices = [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, -1f), new(1f, 0f, 1f)],
        triangles = [0, 1, 2, 2, 1, 3],
    };
}
