namespace MavScript;

/// <summary>One entry of the config file list: the config script's number, its MD5 digest as text and its size.</summary>
public class ConfigFileInfo
{
    public ConfigFileInfo(string md5, int size)
    {
        this.md5 = md5 ?? "";
        this.size = size;
    }

    /// <summary>Reads one record: the length-prefixed UTF-8 digest, then the signed 32-bit size.</summary>
    public ConfigFileInfo(BinaryReader reader)
    {
        md5 = reader.ReadString();
        size = reader.ReadInt32();
    }

    /// <summary>The file's number; not part of the record, set by the list reader from the key before it.</summary>
    public uint fileHash;

    public string md5 { get; } = "";

    public int size { get; }

    public void Write(BinaryWriter writer)
    {
        writer.Write(md5);
        writer.Write(size);
    }
}
