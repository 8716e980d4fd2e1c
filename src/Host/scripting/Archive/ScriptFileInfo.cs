namespace MavScript;

/// <summary>Where one script's scrambled chunk lies in the script archive "l.ab".</summary>
public class ScriptFileInfo
{
    public int offset;
    public int length;

    public ScriptFileInfo(int o, int l)
    {
        offset = o;
        length = l;
    }

    /// <summary>Reads one record: the offset, then the length, both little-endian.</summary>
    public ScriptFileInfo(BinaryReader reader)
    {
        offset = reader.ReadInt32();
        length = reader.ReadInt32();
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write(offset);
        writer.Write(length);
    }
}
