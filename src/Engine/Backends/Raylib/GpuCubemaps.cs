using Raylib_cs;

namespace Engine;

/// <summary>The GPU copies of cubemaps for one window: uploaded when first sampled, again after each Apply, freed when gone.</summary>
internal sealed class GpuCubemaps : IDisposable
{
    private sealed class Entry
    {
        public required GpuCubemaps owner;
        public required WeakReference<Cubemap> cubemap;
        public uint id;
        public int version;
        public long bytes;
    }

    private readonly List<Entry> entries = new();

    public long bytes
    {
        get
        {
            var total = 0L;
            foreach (var entry in entries)
                total += entry.bytes;
            return total;
        }
    }

    public uint Get(Cubemap cubemap)
    {
        if (cubemap.backendData is Entry entry && entry.owner == this)
        {
            if (entry.version != cubemap.version)
            {
                Rlgl.UnloadTexture(entry.id);
                Upload(entry, cubemap);
            }
            return entry.id;
        }
        entry = new Entry { owner = this, cubemap = new WeakReference<Cubemap>(cubemap) };
        Upload(entry, cubemap);
        entries.Add(entry);
        cubemap.backendData = entry;
        return entry.id;
    }

    public void Sweep()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].cubemap.TryGetTarget(out var cubemap) && cubemap.IsAlive())
                continue;
            cubemap?.backendData = null;
            Rlgl.UnloadTexture(entries[i].id);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries)
            Rlgl.UnloadTexture(entry.id);
        entries.Clear();
    }

    /// <summary>The six faces one after another, in GL's order (+x, -x, +y, -y, +z, -z), as rlgl takes them.</summary>
    private static unsafe void Upload(Entry entry, Cubemap cubemap)
    {
        var size = cubemap.width;
        var pixels = new Color32[Cubemap.FaceCount * size * size];
        for (var face = 0; face < Cubemap.FaceCount; face++)
            cubemap.FaceData((CubemapFace)face).CopyTo(pixels.AsSpan(face * size * size));
        fixed (Color32* data = pixels)
            entry.id = Rlgl.LoadTextureCubemap(data, size, PixelFormat.UncompressedR8G8B8A8, 1);
        entry.version = cubemap.version;
        entry.bytes = (long)pixels.Length * 4;
    }
}
