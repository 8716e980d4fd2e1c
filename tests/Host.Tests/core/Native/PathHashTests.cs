using System.Text;
using com.framework.core;
using MavScript;

namespace Host.Tests.core.Native;

public class PathHashTests
{
    [Theory]
    [InlineData("", 0x27CCDFu)]
    [InlineData("abc", 0x975F2B9Bu)]
    [InlineData("ABC", 0x975F2B9Bu)]
    [InlineData("Abc", 0x975F2B9Bu)]
    [InlineData("Main", 333800964u)]
    [InlineData("ÄBC", 918739261u)] // bytes C3 84 62 63: the UTF-8 bytes of Ä are not folded
    public void Lower_path_hash_folds_only_ascii_capitals(string path, uint expected)
    {
        Assert.Equal(expected, NativeBridge.lower_path_to_hash(path));
        Assert.Equal(expected, NativeBridge.LowerPathToHash(path));
    }

    [Theory]
    [InlineData("", 0x27CCDFu)]
    [InlineData("abc", 0x975F2B9Bu)]
    [InlineData("ABC", 0x036D567Bu)]
    [InlineData("Main", 1426471012u)]
    [InlineData("ÄBC", 865583613u)]
    public void Normal_path_hash_keeps_the_bytes(string path, uint expected)
    {
        Assert.Equal(expected, NativeBridge.normal_path_to_hash(path));
        Assert.Equal(expected, NativeBridge.NormalPathToHash(path));
    }

    [Fact]
    public void Non_ascii_letters_differ_from_their_lower_case_forms()
    {
        Assert.NotEqual(NativeBridge.lower_path_to_hash("äbc"), NativeBridge.lower_path_to_hash("ÄBC"));
        Assert.Equal(NativeBridge.lower_path_to_hash("Äbc"), NativeBridge.lower_path_to_hash("ÄBC"));
    }

    public static TheoryData<string> AsciiPaths => new()
    {
        "",
        "Main",
        "Assets/GameAsset/AssetPathMap/EffectDesDataList.asset",
        "DataTable.Tables.Module.Ship_Config",
        "@[\\]^_`{|}~ AZaz09\u007f\0",
        LongMixedCasePath(1000),
        LongMixedCasePath(70_000),
    };

    [Theory]
    [MemberData(nameof(AsciiPaths))]
    public void Managed_twin_agrees_on_ascii(string path)
    {
        Assert.Equal(RuntimeUtility.ConvertToHash(path, true), NativeBridge.lower_path_to_hash(path));
        Assert.Equal(RuntimeUtility.ConvertToHash(path, false), NativeBridge.normal_path_to_hash(path));
    }

    [Theory]
    [InlineData("", true, 2608351u)]
    [InlineData("abc", true, 2539596699u)]
    [InlineData("ABC", true, 2539596699u)]
    [InlineData("ABC", false, 57497211u)]
    [InlineData("ÄBC", true, 2137354726u)] // Ä is one UTF-16 unit (0xC4) and stays unfolded
    public void Managed_twin_hashes_utf16_units(string path, bool ignoreCase, uint expected)
    {
        Assert.Equal(expected, RuntimeUtility.ConvertToHash(path, ignoreCase));
    }

    [Fact]
    public void Both_variants_share_one_cache_keyed_by_the_hashed_bytes()
    {
        const string path = "Cache/Probe/ABC";
        NativeBridge.lower_path_to_hash(path);
        NativeBridge.normal_path_to_hash(path);

        Assert.True(NativeBridge.PathHashes.Contains("cache/probe/abc"u8));
        Assert.True(NativeBridge.PathHashes.Contains("Cache/Probe/ABC"u8));
        Assert.Equal(NativeBridge.lower_path_to_hash(path), NativeBridge.lower_path_to_hash("cache/probe/abc"));
    }

    [Fact]
    public void Concurrent_callers_get_the_same_values()
    {
        string[] paths = Enumerable.Range(0, 64).Select(i => $"Parallel/Path_{i}.Asset").ToArray();
        var results = new uint[8][];
        Parallel.For(0, results.Length, t => results[t] = paths.Select(NativeBridge.lower_path_to_hash).ToArray());

        uint[] expected = paths.Select(p => RuntimeUtility.ConvertToHash(p, true)).ToArray();
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Fact]
    public void Eight_threads_inserting_into_one_growing_cache_agree_and_keep_one_entry_per_path()
    {
        // Far more paths than the table starts with, so readers race against inserts and against growth; each thread
        // walks them in its own order (an odd step over a power-of-two count visits every path once).
        string[] paths = Enumerable.Range(0, 1 << 14).Select(i => $"Threads/Grow/Asset_{i:D6}.PNG").ToArray();
        uint[] expected = paths.Select(p => RuntimeUtility.ConvertToHash(p, true)).ToArray();
        var cache = new PathHashCache();
        var results = new uint[8][];
        using var start = new Barrier(results.Length);
        Thread[] threads = Enumerable.Range(0, results.Length).Select(t => new Thread(() =>
        {
            var mine = new uint[paths.Length];
            start.SignalAndWait();
            for (int n = 0; n < paths.Length; n++)
            {
                int i = (n * (2 * t + 1) + t * 997) % paths.Length;
                mine[i] = NativeBridge.HashUtf8(cache, paths[i], foldCase: true);
            }
            results[t] = mine;
        })).ToArray();
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();

        Assert.All(results, r => Assert.Equal(expected, r));
        Assert.Equal(paths.Length, cache.Count);
        Assert.All(paths, p => Assert.True(cache.Contains(Encoding.UTF8.GetBytes(p.ToLowerInvariant()))));
    }

    [Fact]
    public void A_cache_grown_for_a_manifest_keeps_what_it_had_and_takes_the_rest()
    {
        string[] paths = Enumerable.Range(0, 3000).Select(i => $"Manifest/Entry_{i:D5}.Prefab").ToArray();
        var cache = new PathHashCache();
        uint[] before = paths[..100].Select(p => NativeBridge.HashUtf8(cache, p, foldCase: true)).ToArray();

        cache.EnsureCapacity(paths.Length);
        uint[] after = paths.Select(p => NativeBridge.HashUtf8(cache, p, foldCase: true)).ToArray();

        Assert.Equal(before, after[..100]);
        Assert.Equal(paths.Select(p => RuntimeUtility.ConvertToHash(p, true)), after);
        Assert.Equal(paths.Length, cache.Count);
        Assert.All(paths, p => Assert.True(cache.Contains(Encoding.UTF8.GetBytes(p.ToLowerInvariant()))));
    }

    [Fact]
    public void A_missing_path_is_a_caller_error()
    {
        Assert.Throws<ArgumentNullException>(() => NativeBridge.lower_path_to_hash(null!));
        Assert.Throws<ArgumentNullException>(() => RuntimeUtility.ConvertToHash(null!, true));
    }

    private static string LongMixedCasePath(int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            text.Append((char)(0x20 + (i * 37) % 0x5F));
        return text.ToString();
    }
}
