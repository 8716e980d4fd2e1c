using System.Buffers.Binary;
using System.Numerics;
using Engine.Jobs;

namespace Engine;

/// <summary>
/// Instanced drawing driven by a culling callback: meshes, materials and batches (a buffer with the places of per-instance
/// properties) are registered once; each camera's opaque step asks the callback for its draws and records them as instanced
/// draws, matrices unpacked from the buffer's 3 x 4 column layout and other per-instance vectors handed over as vector arrays.
/// </summary>
public sealed class BatchDrawGroup : IDisposable
{
    public delegate JobHandle OnPerformCulling(BatchDrawGroup group, BatchCullingContext context, BatchCullingOutput output, nint userContext);

    private const int MatrixBytes = 48;
    private const int VectorBytes = 16;

    private static readonly List<BatchDrawGroup> live = new();
    private static readonly int ObjectToWorld = Shader.PropertyToID("_ObjectToWorld");
    private static readonly int WorldToObject = Shader.PropertyToID("_WorldToObject");

    private readonly OnPerformCulling culling;
    private readonly Dictionary<uint, Mesh> meshes = new();
    private readonly Dictionary<uint, Material> materials = new();
    private readonly Dictionary<uint, Batch> batches = new();
    private uint nextId = 1;

    public BatchDrawGroup(OnPerformCulling cullingCallback, nint userContext = 0)
    {
        culling = cullingCallback ?? throw new ArgumentNullException(nameof(cullingCallback));
        this.userContext = userContext;
        live.Add(this);
    }

    /// <summary>Desktop GL takes raw buffers, so batches are made over raw buffers of 4-byte elements.</summary>
    public static GraphicsBuffer.Target BufferTarget => GraphicsBuffer.Target.Raw;

    private nint userContext { get; }

    public BatchMeshID RegisterMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var id = nextId++;
        meshes[id] = mesh;
        return new BatchMeshID(id);
    }

    public BatchMaterialID RegisterMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var id = nextId++;
        materials[id] = material;
        return new BatchMaterialID(id);
    }

    public void UnregisterMesh(BatchMeshID mesh) => meshes.Remove(mesh.value);

    public void UnregisterMaterial(BatchMaterialID material) => materials.Remove(material.value);

    public BatchID AddBatch(MetadataValue[] metadata, GraphicsBufferHandle buffer) => AddBatch(metadata, Find(buffer));

    public BatchID AddBatch(MetadataValue[] metadata, GraphicsBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(buffer);
        var id = nextId++;
        batches[id] = new Batch(metadata.ToArray(), buffer);
        return new BatchID(id);
    }

    public void RemoveBatch(BatchID batch) => batches.Remove(batch.value);

    public void Dispose()
    {
        live.Remove(this);
        meshes.Clear();
        materials.Clear();
        batches.Clear();
    }

    /// <summary>Buffers found by handle: those of this group's batches.</summary>
    private GraphicsBuffer Find(GraphicsBufferHandle handle) =>
        batches.Values.Select(batch => batch.buffer).FirstOrDefault(buffer => buffer.bufferHandle == handle)
        ?? throw new ArgumentException("no graphics buffer of that handle belongs to this group; pass the buffer itself", nameof(handle));

    /// <summary>Every live group's draws for a camera, in its opaque step.</summary>
    internal static void DrawAll(RenderContext context, Camera camera)
    {
        if (live.Count == 0)
            return;
        foreach (var group in live.ToArray())
            RenderPipeline.Safely(group, context, camera, static (g, c, seer) => g.Draw(c, seer));
    }

    private void Draw(RenderContext context, Camera camera)
    {
        var output = new BatchCullingOutput();
        culling(this, new BatchCullingContext(camera, GeometryUtility.CalculateFrustumPlanes(camera)), output, userContext).Complete();
        var commands = output.drawCommands[0];
        for (var r = 0; r < Math.Min(commands.drawRangeCount, commands.drawRanges.Length); r++)
        {
            var range = commands.drawRanges[r];
            if ((camera.cullingMask & (1 << range.filterSettings.layer)) == 0)
                continue;
            var end = Math.Min(range.drawCommandsBegin + range.drawCommandsCount, Math.Min(commands.drawCommandCount, commands.drawCommands.Length));
            for (var c = range.drawCommandsBegin; c < end; c++)
                Record(context, commands.drawCommands[c], commands.visibleInstances);
        }
    }

    private void Record(RenderContext context, BatchDrawCommand command, int[] visible)
    {
        if (!batches.TryGetValue(command.batchID.value, out var batch) || !meshes.TryGetValue(command.meshID.value, out var mesh)
            || !materials.TryGetValue(command.materialID.value, out var material) || !mesh.IsAlive() || !material.IsAlive())
            return;
        var count = Math.Clamp(command.visibleCount, 0, Math.Max(0, visible.Length - command.visibleOffset));
        for (var start = 0; start < count; start += Graphics.InstancesPerDraw)
        {
            var indices = visible.AsSpan(command.visibleOffset + start, Math.Min(Graphics.InstancesPerDraw, count - start));
            var (matrices, block) = Unpack(batch, indices);
            context.Record(new DrawMeshInstancedCommand(mesh, command.submeshIndex, material, 0, matrices, block));
        }
    }

    /// <summary>The instances' matrices and their other per-instance vectors (as arrays) or shared values (as single values).</summary>
    private static (Matrix4x4[] matrices, MaterialPropertyBlock block) Unpack(Batch batch, ReadOnlySpan<int> instances)
    {
        var data = batch.buffer.data;
        var matrices = new Matrix4x4[instances.Length];
        var block = new MaterialPropertyBlock();
        foreach (var entry in batch.metadata)
        {
            var perInstance = (entry.Value & MetadataValue.PerInstance) != 0;
            var offset = (int)(entry.Value & ~MetadataValue.PerInstance);
            if (entry.NameID == ObjectToWorld)
            {
                for (var i = 0; i < instances.Length; i++)
                    matrices[i] = MatrixAt(data, offset + (perInstance ? instances[i] * MatrixBytes : 0));
                continue;
            }
            // The backend derives each instance's inverse from its matrix.
            if (entry.NameID == WorldToObject)
                continue;
            if (!perInstance)
            {
                block.SetVector(entry.NameID, VectorAt(data, offset));
                continue;
            }
            var values = new Vector4[instances.Length];
            for (var i = 0; i < instances.Length; i++)
                values[i] = VectorAt(data, offset + instances[i] * VectorBytes);
            block.SetVectorArray(entry.NameID, values);
        }
        return (matrices, block);
    }

    /// <summary>
    /// A matrix packed 3 x 4 by columns, (m00, m10, m20, m01), (m11, m21, m02, m12), (m22, m03, m13, m23), as the engine's row-vector
    /// matrix: the column-vector matrix transposed, so column c of it is row c here.
    /// </summary>
    internal static Matrix4x4 MatrixAt(ReadOnlySpan<byte> data, int offset)
    {
        if (offset < 0 || offset + MatrixBytes > data.Length)
            return Matrix4x4.Identity;
        Span<float> m = stackalloc float[12];
        for (var i = 0; i < 12; i++)
            m[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(offset + 4 * i, 4));
        return new Matrix4x4(
            m[0], m[1], m[2], 0f,
            m[3], m[4], m[5], 0f,
            m[6], m[7], m[8], 0f,
            m[9], m[10], m[11], 1f);
    }

    private static Vector4 VectorAt(ReadOnlySpan<byte> data, int offset)
    {
        if (offset < 0 || offset + VectorBytes > data.Length)
            return Vector4.Zero;
        return new Vector4(
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(offset, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(offset + 4, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(offset + 8, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(offset + 12, 4)));
    }

    /// <summary>Groups live until disposed; a fresh run forgets them.</summary>
    internal static void ForgetAll() => live.Clear();

    private sealed record Batch(MetadataValue[] metadata, GraphicsBuffer buffer);
}
