using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Assets;

namespace Bench;

/// <summary>
/// Opening a 64 MiB bundle of 500 text assets and loading every one of them (table and payload CRCs checked), against the
/// same reads and checks done plainly in parallel: the header and table read and checked, then every payload read at its
/// offset into one buffer (and inflated, for the deflated bundle of the same texts) and checked, in a Parallel.For.
/// The single-threaded whole-file read shows what the disk gives one reader.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BundleLoadBenchmark
{
    /// <summary>Where one payload lies and what it must hash to, as the bundle's table says.</summary>
    private readonly record struct Payload(long offset, int storedLength, int rawLength, uint crc);

    private const int AssetCount = 500;
    private const int BundleBytes = 64 * 1024 * 1024;

    private string storedPath = "";
    private string deflatedPath = "";
    private Payload[] storedPayloads = [];
    private Payload[] deflatedPayloads = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bundle-bench");
        Directory.CreateDirectory(folder);
        storedPath = Path.Combine(folder, "stored.ab");
        deflatedPath = Path.Combine(folder, "deflated.ab");
        var texts = MakeTexts(new System.Random(7));
        Write(storedPath, texts, PayloadCompression.Stored);
        Write(deflatedPath, texts, PayloadCompression.Deflate);
        storedPayloads = Layout(storedPath);
        deflatedPayloads = Layout(deflatedPath);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        File.Delete(storedPath);
        File.Delete(deflatedPath);
    }

    [Benchmark, BenchmarkCategory("Stored")]
    public int ReadAllBytesOneThread() => File.ReadAllBytes(storedPath).Length;

    [Benchmark(Baseline = true), BenchmarkCategory("Stored")]
    public int PlainParallelReadAndCheckStored() => PlainParallelReadAndCheck(storedPath, storedPayloads, inflate: false);

    [Benchmark, BenchmarkCategory("Stored")]
    public int OpenAndLoadAllStored() => OpenAndLoadAll(storedPath);

    [Benchmark(Baseline = true), BenchmarkCategory("Deflated")]
    public int PlainParallelReadInflateAndCheckDeflated() => PlainParallelReadAndCheck(deflatedPath, deflatedPayloads, inflate: true);

    [Benchmark, BenchmarkCategory("Deflated")]
    public int OpenAndLoadAllDeflated() => OpenAndLoadAll(deflatedPath);

    /// <summary>The header and table read and their CRC checked, then each payload read, inflated if asked, and checked.</summary>
    private static int PlainParallelReadAndCheck(string path, Payload[] payloads, bool inflate)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> header = stackalloc byte[AssetBundleFile.HeaderSize];
        RandomAccess.Read(handle, header, 0);
        var table = new byte[BinaryPrimitives.ReadUInt32LittleEndian(header[8..])];
        RandomAccess.Read(handle, table, AssetBundleFile.HeaderSize);
        if (Crc32.HashToUInt32(table) != BinaryPrimitives.ReadUInt32LittleEndian(header[12..]))
            throw new InvalidDataException("table CRC");
        var first = payloads[0].offset;
        var last = payloads[^1];
        var stored = GC.AllocateUninitializedArray<byte>((int)(last.offset + last.storedLength - first));
        var raw = inflate ? GC.AllocateUninitializedArray<byte>(payloads.Sum(payload => payload.rawLength)) : stored;
        var rawStarts = new int[payloads.Length];
        for (var i = 1; i < payloads.Length; i++)
            rawStarts[i] = inflate ? rawStarts[i - 1] + payloads[i - 1].rawLength : (int)(payloads[i].offset - first);
        Parallel.For(0, payloads.Length, i =>
        {
            var payload = payloads[i];
            var start = (int)(payload.offset - first);
            RandomAccess.Read(handle, stored.AsSpan(start, payload.storedLength), payload.offset);
            var bytes = raw.AsSpan(rawStarts[i], payload.rawLength);
            if (inflate)
            {
                using var inflater = new DeflateStream(new MemoryStream(stored, start, payload.storedLength, writable: false), CompressionMode.Decompress);
                inflater.ReadExactly(bytes);
            }
            if (Crc32.HashToUInt32(bytes) != payload.crc)
                throw new InvalidDataException("payload CRC");
        });
        return payloads.Length;
    }

    /// <summary>The payloads' places in the file, read once from its table: the plain reader knows the layout beforehand.</summary>
    private static Payload[] Layout(string path)
    {
        using var file = AssetBundleFile.Open(path, out var error) ?? throw new InvalidOperationException(error);
        // The payloads fill the file after the table.
        var payloadStart = new FileInfo(path).Length - file.entries.Sum(entry => (long)entry.storedLength);
        return file.entries
            .Select(entry => new Payload(payloadStart + (long)entry.offset, (int)entry.storedLength, (int)entry.rawLength, entry.crc))
            .OrderBy(payload => payload.offset)
            .ToArray();
    }

    private static int OpenAndLoadAll(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path) ?? throw new InvalidOperationException($"{path} did not load");
        var count = bundle.LoadAllAssets(typeof(TextAsset)).Length;
        bundle.Unload(true);
        return count;
    }

    /// <summary>Lines of words from a small vocabulary: text that deflates about as game data does.</summary>
    private static byte[][] MakeTexts(System.Random random)
    {
        string[] words = ["ship", "harbour", "sail", "wind", "cannon", "reef", "tide", "gold", "crew", "storm", "island", "anchor", "12", "0.5", "=", "{", "}"];
        var texts = new byte[AssetCount][];
        var size = BundleBytes / AssetCount;
        for (var i = 0; i < texts.Length; i++)
        {
            var text = new StringBuilder(size + 16);
            while (text.Length < size)
                text.Append(words[random.Next(words.Length)]).Append(random.Next(8) == 0 ? '\n' : ' ');
            texts[i] = Encoding.UTF8.GetBytes(text.ToString(0, size));
        }

        return texts;
    }

    private static void Write(string path, byte[][] texts, PayloadCompression compression)
    {
        var writer = new AssetBundleWriter();
        for (var i = 0; i < texts.Length; i++)
            writer.Add((1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), AssetKind.Text, "Engine.TextAsset", texts[i], compression);
        writer.Save(path);
    }
}
