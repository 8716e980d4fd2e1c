using BenchmarkDotNet.Attributes;
using com.framework.core;

namespace Bench;

/// <summary>The native path hash (cached, as callers see it, and uncached) against the formula in its plainest loop.</summary>
[MemoryDiagnoser]
public class PathHashBenchmark
{
    private string _path = "";
    private byte[] _foldedBytes = [];

    [Params(1024, 64 * 1024, 16 * 1024 * 1024)]
    public int Length;

    [GlobalSetup]
    public void Setup()
    {
        var chars = new char[Length];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)('A' + (i * 7) % 58);
        _path = new string(chars);
        _foldedBytes = System.Text.Encoding.UTF8.GetBytes(_path.ToLowerInvariant());
        NativeBridge.lower_path_to_hash(_path);
    }

    [Benchmark(Baseline = true)]
    public uint ReferenceLoop()
    {
        uint hash = 0x27CCDF;
        foreach (char c in _path)
        {
            uint unit = c is >= 'A' and <= 'Z' ? (uint)(c | 0x20) : c;
            hash = unchecked(hash * 0x1958BD) ^ unit;
        }
        return hash;
    }

    [Benchmark]
    public uint LowerPathToHash() => NativeBridge.lower_path_to_hash(_path);

    [Benchmark]
    public uint HashFoldedBytes() => PathHash.Compute(_foldedBytes);
}
