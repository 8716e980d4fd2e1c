using System.Buffers.Binary;
using Xunit;

namespace TestSupport;

/// <summary>
/// Seeded mutation of a reader's valid input: bit flips, inserted and deleted bytes, 32-bit fields set to 0, -1 or
/// huge, and truncation. Every case must end in a value or in one of the reader's own errors, within a memory bound.
/// </summary>
public static class Mutations
{
    public const int Cases = 2000;
    public const long MaxAllocatedBytes = 64L * 1024 * 1024;

    private const int Seed = 20261226;
    private static readonly int[] LengthValues = [0, -1, int.MaxValue, 0x40000000, 0x7FFFFFF0];

    /// <summary>Runs <paramref name="read"/> over the mutated cases of <paramref name="valid"/>; fails listing the cases that broke the rule.</summary>
    public static void Check(byte[] valid, Action<byte[]> read, params Type[] ownErrors)
    {
        read(valid);
        var random = new Random(Seed);
        var broken = new List<string>();
        for (var i = 0; i < Cases; i++)
        {
            var input = Mutate(valid, random);
            var problem = Run(input, read, ownErrors);
            if (problem is not null)
                broken.Add($"{Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 64)))}: {problem}");
        }
        Assert.True(broken.Count == 0, $"{broken.Count} of {Cases} cases broke the rule, first:\n" + string.Join("\n", broken.Take(5)));
    }

    private static string? Run(byte[] input, Action<byte[]> read, Type[] ownErrors)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read(input);
        }
        catch (Exception e) when (ownErrors.Any(type => type.IsInstanceOfType(e)))
        {
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return allocated > MaxAllocatedBytes ? $"allocated {allocated} bytes" : null;
    }

    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = valid.ToList();
        var edits = 1 + random.Next(3);
        for (var i = 0; i < edits; i++)
            Edit(bytes, random);
        return [.. bytes];
    }

    private static void Edit(List<byte> bytes, Random random)
    {
        var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (random.Next(6))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                break;
            case 2 when bytes.Count > 0:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                break;
            case 3 when bytes.Count >= 4:
                SetField(bytes, Math.Min(at, bytes.Count - 4), LengthValues[random.Next(LengthValues.Length)], random.Next(2) == 0);
                break;
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            default:
                bytes.Add((byte)random.Next(256));
                break;
        }
    }

    private static void SetField(List<byte> bytes, int at, int value, bool bigEndian)
    {
        Span<byte> field = stackalloc byte[4];
        if (bigEndian)
            BinaryPrimitives.WriteInt32BigEndian(field, value);
        else
            BinaryPrimitives.WriteInt32LittleEndian(field, value);
        for (var i = 0; i < 4; i++)
            bytes[at + i] = field[i];
    }
}
