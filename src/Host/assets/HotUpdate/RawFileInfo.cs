/// <summary>A raw (non-bundle) file of a resource manifest, with the path hash of the asset it holds.</summary>
public class RawFileInfo : HotFileInfo
{
    private readonly uint _localPathHash;

    public RawFileInfo(uint localPathHash, long length, string? md5, uint hash)
        : base(length, md5, hash)
    {
        _localPathHash = localPathHash;
    }

    public RawFileInfo(BinaryReader reader, bool storeMd5)
        : base(reader, storeMd5)
    {
        _localPathHash = reader.ReadUInt32();
    }

    public uint LocalPathHash => _localPathHash;

    public override void Write(BinaryWriter writer)
    {
        base.Write(writer);
        writer.Write(_localPathHash);
    }
}
