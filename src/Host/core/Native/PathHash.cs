using System.Numerics;
using System.Runtime.CompilerServices;

namespace com.framework.core;

/// <summary>The 32-bit asset path hash: multiply, then exclusive-or, one unit at a time.</summary>
internal static class PathHash
{
    public const uint Seed = 0x27CCDF;
    public const uint Multiplier = 0x1958BD;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Step(uint hash, uint unit) => unchecked(hash * Multiplier) ^ unit;

    public static uint Compute(ReadOnlySpan<byte> bytes)
    {
        uint hash = Seed;
        foreach (byte b in bytes)
            hash = Step(hash, b);
        return hash;
    }

    /// <summary>Adds 0x20 to every byte from 'A' to 'Z'; all other bytes, UTF-8 lead and trail bytes included, stay.</summary>
    public static void FoldAsciiUpper(Span<byte> bytes)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var upperA = new Vector<byte>((byte)'A');
            var letterCount = new Vector<byte>(26);
            var caseBit = new Vector<byte>(0x20);
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var chunk = new Vector<byte>(bytes[i..]);
                var isUpper = Vector.LessThan(chunk - upperA, letterCount);
                (chunk | (isUpper & caseBit)).CopyTo(bytes[i..]);
            }
        }
        for (; i < bytes.Length; i++)
        {
            if ((uint)(bytes[i] - 'A') < 26u)
                bytes[i] |= 0x20;
        }
    }
}
