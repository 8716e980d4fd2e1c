using System.Text;

namespace MavScript;

/// <summary>
/// The dependency file "zzzdeps" + version + ".bytes": a signed count, then per bundle its asset hashes, its number and
/// its dependencies, each list after its signed count; little-endian, no header, nothing after the last entry.
/// </summary>
public class DependencieListBean
{
    private const int EntryMinSize = 12;

    public List<DependencieBean> deps = new();

    /// <summary>Decodes the file; it is closed again whether or not decoding succeeds.</summary>
    public static DependencieListBean Deserialize(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return DeserializeInternal(stream);
    }

    public static DependencieListBean Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return DeserializeInternal(stream);
    }

    /// <summary>A truncated file or a negative count fails with an error and no partial result; bytes after the last entry are not looked at.</summary>
    public static DependencieListBean DeserializeInternal(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var list = new DependencieListBean();
        int count;
        try
        {
            count = BinaryCounts.ReadCount(reader, "dependency file entry");
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException("dependency file is truncated: it has no entry count", e);
        }
        list.deps.Capacity = BinaryCounts.Capacity(reader, count, EntryMinSize);
        try
        {
            while (list.deps.Count < count)
                list.deps.Add(DependencieBean.Read(reader));
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException($"dependency file is truncated: it ends inside entry {list.deps.Count + 1} of {count}", e);
        }
        return list;
    }

    public byte[] Serialize()
    {
        using var stream = new MemoryStream(4 + deps.Sum(bean => bean.EncodedSize));
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(deps.Count);
            foreach (var bean in deps)
                bean.Write(writer);
        }
        return stream.ToArray();
    }

    /// <summary>Replaces the file with <see cref="Serialize"/>'s bytes through a temporary file beside it.</summary>
    public void Write(string filePath) => BuildHelp.ReplaceFile(filePath, Serialize());
}
