namespace MavScript;

/// <summary>The signed entry count that opens the archive's index files, read with the file's own errors.</summary>
internal static class ArchiveCount
{
    /// <summary>The count; <see cref="EndOfStreamException"/> when it is missing, <see cref="InvalidDataException"/> when negative.</summary>
    public static int Read(BinaryReader reader, string file)
    {
        int count;
        try
        {
            count = reader.ReadInt32();
        }
        catch (EndOfStreamException e)
        {
            throw new EndOfStreamException($"{file} is truncated: it has no entry count", e);
        }
        if (count < 0)
            throw new InvalidDataException($"{file} has a negative entry count ({count})");
        return count;
    }
}
