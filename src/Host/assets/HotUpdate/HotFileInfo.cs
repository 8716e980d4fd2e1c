using System.Globalization;

/// <summary>One file of a resource manifest: its size, its MD5 and the number that names it.</summary>
public class HotFileInfo
{
    protected readonly long _length;
    protected readonly string? _md5;
    protected readonly uint _hash;

    public HotFileInfo(long length, string? md5, uint hash)
    {
        _length = length;
        _md5 = md5;
        _hash = hash;
    }

    /// <summary>Reads the length, the MD5 text and the number; without <paramref name="storeMd5"/> the MD5 is read and dropped.</summary>
    public HotFileInfo(BinaryReader reader, bool storeMd5)
    {
        _length = reader.ReadInt64();
        var md5 = reader.ReadString();
        _md5 = storeMd5 ? md5 : null;
        _hash = reader.ReadUInt32();
    }

    public long Length => _length;

    /// <summary>32 lower-case hex characters; null when the entry was read without MD5 values.</summary>
    public string? MD5 => _md5;

    public uint Hash => _hash;

    /// <summary>The number in decimal with the bundle extension: bundles and raw files alike are stored as "12345.ab".</summary>
    public string FileName => _hash.ToString(CultureInfo.InvariantCulture) + MavSetting.bundleExtension;

    public virtual void Write(BinaryWriter writer)
    {
        writer.Write(_length);
        writer.Write(_md5 ?? "");
        writer.Write(_hash);
    }
}
