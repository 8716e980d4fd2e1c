using System.Numerics;

namespace Engine;

/// <summary>
/// Recorded commands are immutable, so one kept instance serves every frame that records the same values: a steady frame
/// records the instances of the frame before and allocates none. Each table is emptied when it grows past a bound (values
/// that change every frame, such as an animated clear colour, make a new instance per frame, as without the tables).
/// </summary>
internal static class KeptCommands
{
    private const int MaxKept = 256;

    private static readonly Dictionary<string, SampleBeginCommand> sampleBegins = new();
    private static readonly Dictionary<string, SampleEndCommand> sampleEnds = new();
    private static readonly Dictionary<(RenderTexture?, RenderTexture?), SetTargetCommand> targets = new();
    private static readonly Dictionary<(bool, bool, Color), ClearTargetCommand> clears = new();
    private static readonly Dictionary<(Texture?, RenderTexture?, Material?, int, Rect?), BlitCommand> blits = new();
    private static readonly Dictionary<int, (CameraBeginCommand Begin, CameraEndCommand End)> cameras = new();
    private static readonly Dictionary<(Mesh, int, Material, int, MaterialPropertyBlock?), DrawMeshCommand> meshDraws = new();

    public static SampleBeginCommand SampleBegin(string name) =>
        sampleBegins.TryGetValue(name, out var kept) ? kept : Keep(sampleBegins, name, new SampleBeginCommand(name));

    public static SampleEndCommand SampleEnd(string name) =>
        sampleEnds.TryGetValue(name, out var kept) ? kept : Keep(sampleEnds, name, new SampleEndCommand(name));

    public static SetTargetCommand SetTarget(RenderTexture? color, RenderTexture? depth = null) =>
        targets.TryGetValue((color, depth), out var kept) ? kept : Keep(targets, (color, depth), new SetTargetCommand(color, depth));

    public static ClearTargetCommand ClearTarget(bool clearDepth, bool clearColor, Color color) =>
        clears.TryGetValue((clearDepth, clearColor, color), out var kept)
            ? kept
            : Keep(clears, (clearDepth, clearColor, color), new ClearTargetCommand(clearDepth, clearColor, color));

    public static BlitCommand Blit(Texture? source, RenderTexture? destination, Material? material, int pass, Rect? destinationRect)
    {
        var key = (source, destination, material, pass, destinationRect);
        return blits.TryGetValue(key, out var kept) ? kept : Keep(blits, key, new BlitCommand(source, destination, material, pass, destinationRect));
    }

    /// <summary>A camera's begin and end commands as it stands now, the kept ones while its view is unchanged.</summary>
    public static (CameraBeginCommand Begin, CameraEndCommand End) CameraCommands(Camera camera)
    {
        var id = camera.GetInstanceID();
        var (view, projection, eye, rect) = (camera.worldToCameraMatrix, camera.projectionMatrix, camera.transform.position, camera.pixelRect);
        if (cameras.TryGetValue(id, out var kept) && kept.Begin.view is var last && last.view == view && last.projection == projection
            && last.eye == eye && last.pixelRect == rect && ReferenceEquals(last.name, camera.name))
            return kept;
        var made = new CameraView(id, camera.name, view, projection, eye, rect);
        return Keep(cameras, id, (new CameraBeginCommand(made), new CameraEndCommand(made)));
    }

    /// <summary>A draw of a mesh with no lights of its own (a batch of sprites), the kept one while it draws at the same place.</summary>
    public static DrawMeshCommand MeshDraw(Mesh mesh, int submesh, Material material, int pass, Matrix4x4 matrix, MaterialPropertyBlock? block)
    {
        var key = (mesh, submesh, material, pass, block);
        return meshDraws.TryGetValue(key, out var kept) && kept.matrix == matrix
            ? kept
            : Keep(meshDraws, key, new DrawMeshCommand(mesh, submesh, material, pass, matrix, block));
    }

    /// <summary>A new run keeps nothing of the last.</summary>
    public static void Forget()
    {
        sampleBegins.Clear();
        sampleEnds.Clear();
        targets.Clear();
        clears.Clear();
        blits.Clear();
        cameras.Clear();
        meshDraws.Clear();
    }

    private static TValue Keep<TKey, TValue>(Dictionary<TKey, TValue> kept, TKey key, TValue value)
        where TKey : notnull
    {
        if (kept.Count >= MaxKept && !kept.ContainsKey(key))
            kept.Clear();
        kept[key] = value;
        return value;
    }
}
