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

    private static List<FrameDraw> frameDraws = new();
    // Last frame's submissions: one submitted again in the same place with the same values and no block is reused, so a
    // scene that submits the same draws every frame allocates nothing for them.
    private static List<FrameDraw> lastFrameDraws = new();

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
        Submit(mesh, submeshIndex, material, new ReadOnlySpan<Matrix4x4>(in matrix), false, properties, 0, layer, camera, castShadows);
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
            Submit(mesh, submeshIndex, material, matrices.AsSpan(start, length), true, properties, start, layer, camera,
                castShadows != ShadowCastingMode.Off);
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
    internal static void EndFrameDraws()
    {
        (lastFrameDraws, frameDraws) = (frameDraws, lastFrameDraws);
        frameDraws.Clear();
    }

    /// <summary>A fresh run: no submissions of this frame or the last.</summary>
    internal static void ForgetFrameDraws()
    {
        frameDraws.Clear();
        lastFrameDraws.Clear();
    }

    /// <summary>Adds one draw of the frame (an instanced chunk starting at <paramref name="start"/>), reusing last frame's in its place when equal.</summary>
    private static void Submit(Mesh mesh, int submesh, Material material, ReadOnlySpan<Matrix4x4> matrices, bool instanced,
        MaterialPropertyBlock? properties, int start, int layer, Camera? camera, bool castShadows)
    {
        var at = frameDraws.Count;
        if ((properties is null || properties.isEmpty) && at < lastFrameDraws.Count
            && lastFrameDraws[at].Repeats(mesh, submesh, material, matrices, instanced, layer, camera, castShadows))
        {
            frameDraws.Add(lastFrameDraws[at]);
            return;
        }
        var block = instanced ? SliceOf(properties, start, matrices.Length) : CopyOf(properties);
        frameDraws.Add(new FrameDraw(mesh, submesh, material, matrices.ToArray(), instanced, block, layer, camera, castShadows));
    }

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
