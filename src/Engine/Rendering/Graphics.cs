using System.Numerics;

namespace Engine;

/// <summary>
/// The frame's drawing: components record into <see cref="frame"/>; the loop hands it to the backend and clears it. Meshes
/// submitted with <see cref="DrawMesh"/> and <see cref="DrawMeshInstanced(Mesh, int, Material, Matrix4x4[], int, MaterialPropertyBlock?, ShadowCastingMode, bool, int, Camera?)"/>
/// are drawn by this frame's cameras only, among their culled renderers.
/// </summary>
public static class Graphics
{
    /// <summary>The most instances one instanced draw takes; larger submissions are split.</summary>
    public const int InstancesPerDraw = 120;

    private static readonly List<FrameDraw> frameDraws = new();

    public static DrawList frame { get; } = new();

    /// <summary>Turns front and back faces for the draws that follow, as a mirrored view such as a planar reflection needs.</summary>
    public static bool invertCulling
    {
        get => inverted;
        set
        {
            if (inverted == value)
                return;
            inverted = value;
            frame.Add(new InvertCullingCommand(value));
        }
    }

    private static bool inverted;

    internal static IReadOnlyList<FrameDraw> pendingDraws => frameDraws;

    /// <summary>
    /// Draws a mesh this frame, for every camera (or only <paramref name="camera"/>) whose culling mask holds the layer. The
    /// block is copied now; the material is read when the frame executes.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int submeshIndex = 0,
        MaterialPropertyBlock? properties = null, bool castShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        frameDraws.Add(new FrameDraw(mesh, submeshIndex, material, [matrix], false, CopyOf(properties), layer, camera, castShadows));
    }

    /// <summary>
    /// Draws a mesh once per matrix this frame, in draws of at most <see cref="InstancesPerDraw"/> instances. The block's
    /// vector arrays hold one value per instance and are split with the matrices.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        var total = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        for (var start = 0; start < total; start += InstancesPerDraw)
        {
            var length = Math.Min(InstancesPerDraw, total - start);
            var chunk = matrices.AsSpan(start, length).ToArray();
            frameDraws.Add(new FrameDraw(mesh, submeshIndex, material, chunk, true, SliceOf(properties, start, length), layer, camera,
                castShadows != ShadowCastingMode.Off));
        }
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, List<Matrix4x4> matrices,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        DrawMeshInstanced(mesh, submeshIndex, material, matrices.ToArray(), matrices.Count, properties, castShadows, receiveShadows, layer, camera);
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/>, through a material's pass when one is
    /// given (-1: every pass), in call order with the frame's other commands. A blit made after a frame was presented (in an
    /// end-of-frame routine) runs at the start of the next frame, before its cameras.
    /// </summary>
    public static void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        destination.Create();
        frame.Add(new BlitCommand(source, destination, material, pass));
    }

    /// <summary>A copy of a block, null for none or an empty one.</summary>
    internal static MaterialPropertyBlock? CopyOf(MaterialPropertyBlock? block)
    {
        if (block is null || block.isEmpty)
            return null;
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(block);
        return copy;
    }

    /// <summary>Forgets this frame's submitted draws once its cameras are done.</summary>
    internal static void EndFrameDraws() => frameDraws.Clear();

    /// <summary>A copy of a block whose vector arrays keep only the instances of one chunk.</summary>
    private static MaterialPropertyBlock? SliceOf(MaterialPropertyBlock? block, int start, int length)
    {
        var copy = CopyOf(block);
        if (copy is null)
            return null;
        foreach (var id in copy.propertyIds.ToArray())
        {
            if (copy.Get(id) is not { kind: ShaderValueKind.VectorArray, vectors: { } values })
                continue;
            var from = Math.Min(start, values.Length);
            copy.SetVectorArray(id, values.AsSpan(from, Math.Min(length, values.Length - from)).ToArray());
        }
        return copy;
    }
}
