namespace MavScript;

/// <summary>One bundle of the dependency file: the path hashes of its assets, its own number and the bundles it needs.</summary>
public class DependencieBean
{
    private const int HashSize = 4;

    public List<uint> assets = new();

    /// <summary>The bundle's number, which also names its file.</summary>
    public uint bundleName;

    /// <summary>Numbers of the bundles to load with this one, in file order.</summary>
    public List<uint> dependencies = new();

    /// <summary>The bytes of one entry: 12 + 4 × (assets + dependencies).</summary>
    internal int EncodedSize => 12 + HashSize * (assets.Count + dependencies.Count);

    internal static DependencieBean Read(BinaryReader reader)
    {
        var bean = new DependencieBean { assets = ReadHashes(reader, "asset") };
        bean.bundleName = reader.ReadUInt32();
        bean.dependencies = ReadHashes(reader, "dependency");
        return bean;
    }

    internal void Write(BinaryWriter writer)
    {
        WriteHashes(writer, assets);
        writer.Write(bundleName);
        WriteHashes(writer, dependencies);
    }

    private static List<uint> ReadHashes(BinaryReader reader, string counted)
    {
        var count = BinaryCounts.ReadCount(reader, counted);
        var hashes = new List<uint>(BinaryCounts.Capacity(reader, count, HashSize));
        for (var i = 0; i < count; i++)
            hashes.Add(reader.ReadUInt32());
        return hashes;
    }

    private static void WriteHashes(BinaryWriter writer, List<uint> hashes)
    {
        writer.Write(hashes.Count);
        foreach (var hash in hashes)
            writer.Write(hash);
    }
}
