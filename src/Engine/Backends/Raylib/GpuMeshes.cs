using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU copies of engine meshes for one window: a vertex array per sub-mesh part, made when first drawn, made again when the
/// mesh's version moved, freed when the mesh was destroyed or collected and when the window closes.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    public const uint TexCoord2Location = 5;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>One drawable part: its vertex array, index count and the instance attribute it was last wired for.</summary>
    public sealed class GpuPart
    {
        public uint vao;
        public uint[] buffers = [];
        public int indexCount;
        public int instanceLocation = -1;
    }

    private sealed class Entry
    {
        public required GpuMeshes owner;
        public required WeakReference<Mesh> mesh;
        public int version;
        public List<GpuPart>[] submeshes = [];
    }

    private readonly List<Entry> entries = new();

    public int Count => entries.Count;

    /// <summary>The parts of one sub-mesh, uploading or refreshing the mesh first; empty for a sub-mesh that does not exist.</summary>
    private static readonly List<GpuPart> noParts = new();

    public List<GpuPart> Get(Mesh mesh, int submesh)
    {
        if (mesh.backendData is not Entry entry || entry.owner != this)
        {
            entry = new Entry { owner = this, mesh = new WeakReference<Mesh>(mesh) };
            entries.Add(entry);
            mesh.backendData = entry;
            Upload(entry, mesh);
        }
        else if (entry.version != mesh.version)
        {
            Free(entry);
            Upload(entry, mesh);
        }
        return (uint)submesh < (uint)entry.submeshes.Length ? entry.submeshes[submesh] : noParts;
    }

    public void Sweep()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].mesh.TryGetTarget(out var mesh) && mesh.IsAlive())
                continue;
            mesh?.backendData = null;
            Free(entries[i]);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
            Free(entry);
        entries.Clear();
    }

    private static void Upload(Entry entry, Mesh mesh)
    {
        entry.version = mesh.version;
        entry.submeshes = new List<GpuPart>[mesh.subMeshCount];
        for (var submesh = 0; submesh < mesh.subMeshCount; submesh++)
        {
            var parts = MeshParts.Plan(mesh.TriangleData(submesh), mesh.vertexCount);
            entry.submeshes[submesh] = parts.Where(part => part.indices.Length > 0).Select(part => UploadPart(mesh, part)).ToList();
        }
    }

    private static void Free(Entry entry)
    {
        foreach (var parts in entry.submeshes)
        {
            foreach (var part in parts)
            {
                Rlgl.UnloadVertexArray(part.vao);
                foreach (var buffer in part.buffers)
                    Rlgl.UnloadVertexBuffer(buffer);
            }
        }
        entry.submeshes = [];
    }

    private static unsafe GpuPart UploadPart(Mesh mesh, MeshParts.Part part)
    {
        var count = part.VertexCount(mesh.vertexCount);
        var map = part.vertices;
        var positions = Gather(mesh.vertexData, map, count, Vector3.Zero);
        var normals = Gather(mesh.normalData, map, count, Vector3.Zero);
        var colors = Gather(mesh.colorData, map, count, Color.white);
        var uv = Gather(mesh.UVData(0), map, count, Vector4.Zero);
        var uv2 = Gather(mesh.UVData(1), map, count, Vector4.Zero);
        var bytes = new Color32[count];
        for (var i = 0; i < count; i++)
            bytes[i] = colors[i];

        var gpu = new GpuPart { vao = Rlgl.LoadVertexArray(), indexCount = part.indices.Length };
        Rlgl.EnableVertexArray(gpu.vao);
        var buffers = new List<uint>
        {
            Attribute(positions, PositionLocation, 3, GlFloat, false),
            Attribute(TwoOf(uv), TexCoordLocation, 2, GlFloat, false),
            Attribute(normals, NormalLocation, 3, GlFloat, false),
            Attribute(bytes, ColorLocation, 4, GlUnsignedByte, true),
            Attribute(TwoOf(uv2), TexCoord2Location, 2, GlFloat, false),
        };
        fixed (ushort* indices = part.indices)
            buffers.Add(Rlgl.LoadVertexBufferElement(indices, part.indices.Length * sizeof(ushort), false));
        Rlgl.DisableVertexArray();
        gpu.buffers = buffers.ToArray();
        return gpu;
    }

    private static unsafe uint Attribute<T>(T[] values, uint location, int components, int type, bool normalized) where T : unmanaged
    {
        uint buffer;
        fixed (T* data = values)
            buffer = Rlgl.LoadVertexBuffer(data, values.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }

    /// <summary>The values of a part's vertices in its order, the fallback where the mesh has none.</summary>
    private static T[] Gather<T>(ReadOnlySpan<T> source, int[]? map, int count, T fallback)
    {
        var result = new T[count];
        for (var i = 0; i < count; i++)
        {
            var vertex = map is null ? i : map[i];
            result[i] = vertex < source.Length ? source[vertex] : fallback;
        }
        return result;
    }

    private static Vector2[] TwoOf(Vector4[] values) => Array.ConvertAll(values, value => new Vector2(value.X, value.Y));
}
