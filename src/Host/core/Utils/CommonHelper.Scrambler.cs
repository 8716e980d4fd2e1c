using System.Numerics;

/// <summary>The script chunk scrambler: a fixed 128-byte table XOR-ed over the chunk, so scrambling twice restores it.</summary>
public static partial class CommonHelper
{
    private const int ScramblerTableLength = 128;
    private const uint ScramblerSeed = 0x6D2B79F5;
    private const uint ScramblerMultiplier = 214013;
    private const uint ScramblerAddend = 2531011;

    private static byte[]? _scramblerTable;

    private static byte[] ScramblerTable => _scramblerTable ??= BuildScramblerTable();

    public static void E2(byte[] data) => Scramble(data, data.Length);

    public static void E2(byte[] data, int length) => Scramble(data, length);

    public static void D2(byte[] data) => Scramble(data, data.Length);

    public static void D2(byte[] data, int length) => Scramble(data, length);

    /// <summary>One step of the table generator: advances the state and yields bits 16 to 23 of the new state.</summary>
    internal static byte RandomEx(ref uint state)
    {
        state = unchecked(state * ScramblerMultiplier + ScramblerAddend);
        return (byte)(state >> 16);
    }

    private static byte[] BuildScramblerTable()
    {
        var table = new byte[ScramblerTableLength];
        uint state = ScramblerSeed;
        for (int i = 0; i < table.Length; i++)
            table[i] = RandomEx(ref state);
        return table;
    }

    private static void Scramble(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (length <= 0)
            return;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);

        ReadOnlySpan<byte> table = ScramblerTable;
        Span<byte> bytes = data.AsSpan(0, length);
        int whole = length - length % ScramblerTableLength;
        for (int start = 0; start < whole; start += ScramblerTableLength)
            XorBlock(bytes.Slice(start, ScramblerTableLength), table);
        XorBlock(bytes[whole..], table[..(length - whole)]);
    }

    private static void XorBlock(Span<byte> bytes, ReadOnlySpan<byte> table)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
                (new Vector<byte>(bytes[i..]) ^ new Vector<byte>(table[i..])).CopyTo(bytes[i..]);
        }
        for (; i < bytes.Length; i++)
            bytes[i] ^= table[i];
    }
}
