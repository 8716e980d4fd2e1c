using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using com.framework.core;

namespace Bench;

/// <summary>The native MD5 wrappers over a buffer and a file against the framework's one-shot MD5.</summary>
[MemoryDiagnoser]
public class Md5Benchmark
{
    private byte[] _data = [];
    private string _file = "";

    [Params(1024, 64 * 1024, 16 * 1024 * 1024)]
    public int Length;

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Length];
        new Random(1).NextBytes(_data);
        _file = Path.Combine(Path.GetTempPath(), $"md5-bench-{Length}.bin");
        File.WriteAllBytes(_file, _data);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public string ReferenceBuffer() => Convert.ToHexStringLower(MD5.HashData(_data));

    [Benchmark]
    public string BufferToMd5() => NativeBridge.BufferToMd5(_data, 0, _data.Length);

    [Benchmark]
    public string ReferenceFile()
    {
        using FileStream stream = File.OpenRead(_file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    [Benchmark]
    public string FileToMd5() => NativeBridge.FileToMd5(_file, 0);
}
