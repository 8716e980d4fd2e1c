namespace MavScript;

/// <summary>The entry counts of the update files' binary layouts, read with the checks every decoder needs.</summary>
internal static class BinaryCounts
{
    private const int UnknownLengthCapacity = 4096;

    /// <summary>A signed 32-bit count; a negative one is an error naming what was counted.</summary>
    public static int ReadCount(BinaryReader reader, string counted)
    {
        var count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"{counted} count is negative ({count})");
        return count;
    }

    /// <summary>Room for the count, but no more than the rest of a seekable stream can hold, so a corrupt count cannot reserve gigabytes.</summary>
    public static int Capacity(BinaryReader reader, int count, int minEntrySize)
    {
        var stream = reader.BaseStream;
        if (!stream.CanSeek)
            return Math.Min(count, UnknownLengthCapacity);
        return (int)Math.Min(count, Math.Max(0, stream.Length - stream.Position) / minEntrySize);
    }
}
