using System.Runtime.CompilerServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using com.framework.core;

namespace Bench;

/// <summary>
/// <c>lower_path_to_hash</c> over 24-character mixed-case paths, answered from the cache (hit) and first seen (miss:
/// encode, fold, hash and insert), against a reference loop that encodes, folds and hashes the same text outright.
/// Every row works through a batch of distinct paths, so no row hashes one string over and over.
/// </summary>
[MemoryDiagnoser]
public class PathHashBenchmark
{
    private const int Batch = 4096;
    private const int PathLength = 24;

    private readonly string[] _known = new string[Batch];

    [GlobalSetup]
    public void Setup()
    {
        Fill(_known);
        foreach (string path in _known)
            NativeBridge.lower_path_to_hash(path);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public uint ReferenceLoop()
    {
        uint sum = 0;
        foreach (string path in _known)
            sum += EncodeFoldHash(path);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public uint LowerPathToHashHit()
    {
        uint sum = 0;
        foreach (string path in _known)
            sum += NativeBridge.lower_path_to_hash(path);
        return sum;
    }

    /// <summary>Every path first seen: a new cache per batch (its creation included), presized as the process-wide one is from the manifest.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public uint LowerPathToHashMiss()
    {
        var cache = new PathHashCache(Batch);
        uint sum = 0;
        foreach (string path in _known)
            sum += NativeBridge.HashUtf8(cache, path, foldCase: true);
        return sum;
    }

    /// <summary>The work the function cannot avoid: the UTF-8 bytes, the fold of A to Z and the hash over them.</summary>
    [SkipLocalsInit]
    private static uint EncodeFoldHash(string path)
    {
        Span<byte> bytes = stackalloc byte[Encoding.UTF8.GetMaxByteCount(PathLength)];
        int count = Encoding.UTF8.GetBytes(path, bytes);
        uint hash = 0x27CCDF;
        foreach (byte b in bytes[..count])
        {
            uint unit = (uint)(b - 'A') < 26u ? (uint)(b | 0x20) : b;
            hash = unchecked(hash * 0x1958BD) ^ unit;
        }
        return hash;
    }

    /// <summary>Distinct 24-character paths like "Assets/Ui/PanelBg_0001234": a shared prefix, a varying tail.</summary>
    private static void Fill(string[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
            paths[i] = $"Assets/Ui/PanelBg_{i:D7}";
    }
}
