using Engine;

namespace RenderTools.AnimInstance;

/// <summary>Meshes shared by content hash, counted by their users; the last release drops the mesh.</summary>
public static class MeshCache
{
    public sealed class MeshEntry
    {
        public Mesh? mesh;
        public int referenceCount;
    }

    private static readonly Dictionary<UInt128, MeshEntry> entries = new();

    /// <summary>The mesh stored under the hash (storing <paramref name="mesh"/> with the bounds on a miss), counted once more; null for the zero hash.</summary>
    public static Mesh? Get(UInt128 hash, Mesh mesh, Bounds bounds)
    {
        if (hash == UInt128.Zero)
            return null;
        if (!entries.TryGetValue(hash, out var entry))
        {
            mesh.bounds = bounds;
            entries[hash] = entry = new MeshEntry { mesh = mesh };
        }
        entry.referenceCount++;
        return entry.mesh;
    }

    public static void Release(UInt128 hash)
    {
        if (!entries.TryGetValue(hash, out var entry))
            return;
        entry.referenceCount--;
        if (entry.referenceCount > 0)
            return;
        entry.mesh = null;
        entries.Remove(hash);
    }
}
