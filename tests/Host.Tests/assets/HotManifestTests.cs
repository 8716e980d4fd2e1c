using System.Text;

namespace Host.Tests.assets;

public class HotManifestTests
{
    private const string Md5A = "0123456789abcdef0123456789abcdef";
    private const string Md5B = "fedcba9876543210fedcba9876543210";
    private const string ManifestFailure = "资源清单反序列化失败, error: ";

    public static TheoryData<Func<HotManifest>, byte[]> Fixtures => new()
    {
        { () => new HotManifest(), Hex("01 30, 00000000, 00000000, 00000000, 00, 00000000") },
        {
            () => new HotManifest { version = new string('7', 200) },
            [0xC8, 0x01, .. Encoding.ASCII.GetBytes(new string('7', 200)), .. Hex("00000000 00000000 00000000 00 00000000")]
        },
        {
            () => WithBundle(new BundleFileInfo(12345, 10, Md5A)),
            [.. Hex("01 30 01000000"), .. InpackEntry, .. Hex("00000000 00000000 00 00000000")]
        },
        {
            () => WithRaw(7, new RawFileInfo(0xAABBCCDD, 10, Md5A, 700)),
            [.. Hex("01 30 00000000 00000000 01000000"), .. RawEntry, .. Hex("00 00000000")]
        },
        {
            () => WithDependencies(new HotManifest { version = "3" }, Md5B, 28, 5, 6),
            [.. Hex("01 33 00000000 02000000 05000000 06000000 00000000 20"), .. Encoding.ASCII.GetBytes(Md5B), .. Hex("1C000000")]
        },
    };

    // Key 12345, length 10, the 32-character md5, hash 12345: 4 + 8 + 33 + 4 = 49 bytes.
    private static byte[] InpackEntry => [.. Hex("39300000 0A00000000000000 20"), .. Encoding.ASCII.GetBytes(Md5A), .. Hex("39300000")];

    // Key 7, length 10, the md5, hash 700, local path hash 0xAABBCCDD: 49 + 4 = 53 bytes.
    private static byte[] RawEntry => [.. Hex("07000000 0A00000000000000 20"), .. Encoding.ASCII.GetBytes(Md5A), .. Hex("BC020000 DDCCBBAA")];

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_writer_gives_the_fixture_and_the_reader_takes_it_back(Func<HotManifest> build, byte[] fixture)
    {
        var manifest = build();

        Assert.Equal(fixture, Bytes(manifest));
        Assert.Equal(Describe(manifest), Describe(new HotManifest(fixture, storeMd5: true)));
    }

    [Fact]
    public void Entries_take_the_sizes_of_their_layout()
    {
        Assert.Equal(49, InpackEntry.Length);
        Assert.Equal(53, RawEntry.Length);
        Assert.Equal(19, Bytes(new HotManifest()).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_written_file_reads_back_with_or_without_entry_md5s(bool storeMd5)
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("zzzablist3.bytes");
        var written = Sample();

        written.Write(path);
        var read = new HotManifest(path, storeMd5);

        Assert.Equal(Describe(written, withMd5: storeMd5), Describe(read));
        Assert.Equal(Md5B, read.bundleDepFileInfo.md5);
        Assert.All(read.inpackBundles.Values.Concat<HotFileInfo>(read.rawFiles.Values), entry => Assert.Equal(storeMd5, entry.MD5 is not null));
    }

    [Fact]
    public void Writing_replaces_a_longer_file_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("tmpABList.bytes");
        Sample().Write(path);

        new HotManifest().Write(path);

        Assert.Equal(Bytes(new HotManifest()), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_missing_file_reads_as_an_empty_manifest()
    {
        using var folder = new TemporaryFolder();
        var manifest = Sample();

        Assert.False(manifest.Read(folder.File("absent.bytes"), storeMd5: true));
        Assert.Equal(Describe(new HotManifest()), Describe(manifest));
    }

    public static TheoryData<byte[], Type> Damaged => new()
    {
        { [.. Hex("01 30 02000000"), .. InpackEntry, .. InpackEntry, .. Hex("00000000 00000000 00 00000000")], typeof(ArgumentException) },
        { Bytes(Sample())[..^1], typeof(EndOfStreamException) },
        { Hex("01 30 FFFFFFFF"), typeof(InvalidDataException) },
        { Hex("01 30 FFFFFF7F 00000000"), typeof(EndOfStreamException) },
        { [], typeof(EndOfStreamException) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_manifest_is_one_failure_naming_its_cause_and_keeps_nothing(byte[] bytes, Type cause)
    {
        var manifest = Sample();
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);

        var error = Assert.Throws<InvalidDataException>(() => manifest.Read(reader, storeMd5: true));

        Assert.IsType(cause, error.InnerException, exactMatch: false);
        Assert.Equal(ManifestFailure + error.InnerException!.Message, error.Message);
        Assert.Equal(Describe(new HotManifest()), Describe(manifest));
    }

    [Fact]
    public void Bundle_comparison_goes_by_key_alone()
    {
        var newer = Table(new BundleFileInfo(1, 10, Md5A), new BundleFileInfo(2, 20, Md5A));
        var older = Table(new BundleFileInfo(1, 99, Md5B), new BundleFileInfo(3, 30, Md5B));

        BuildHelp.ComparisonAbList(newer, older, out var newly, out var expired);

        Assert.Equal([2u], newly.Keys);
        Assert.Same(newer[2], newly[2]);
        Assert.Equal(["3.ab"], expired);
    }

    [Fact]
    public void Raw_comparison_lists_new_files_under_their_hash_and_old_ones_by_file_name()
    {
        var newer = new Dictionary<uint, RawFileInfo> { [5] = new(50, 1, Md5A, 500), [6] = new(60, 1, Md5A, 600) };
        var older = new Dictionary<uint, RawFileInfo> { [6] = new(60, 2, Md5B, 601), [7] = new(70, 1, Md5B, 700) };

        BuildHelp.ComparisonRawList(newer, older, out var doLoad, out var delete);

        Assert.Equal([500u], doLoad.Keys);
        Assert.Equal(50u, doLoad[500].LocalPathHash);
        Assert.Equal(["700.ab"], delete);
    }

    private static HotManifest Sample()
    {
        var manifest = new HotManifest { version = "1.4.2" };
        manifest.inpackBundles.Add(11, new BundleFileInfo(11, 1000, Md5A));
        manifest.inpackBundles.Add(12, new BundleFileInfo(12, 2000, Md5B));
        manifest.rawFiles.Add(21, new RawFileInfo(0x12345678, 300, Md5A, 21));
        manifest.rawFiles.Add(22, new RawFileInfo(0x9ABCDEF0, 400, Md5B, 2200));
        return WithDependencies(manifest, Md5B, 5120, 31, 32, 33);
    }

    private static HotManifest WithBundle(BundleFileInfo bundle)
    {
        var manifest = new HotManifest();
        manifest.inpackBundles.Add(bundle.Hash, bundle);
        return manifest;
    }

    private static HotManifest WithRaw(uint key, RawFileInfo raw)
    {
        var manifest = new HotManifest();
        manifest.rawFiles.Add(key, raw);
        return manifest;
    }

    private static HotManifest WithDependencies(HotManifest manifest, string md5, uint length, params uint[] dynamicBundles)
    {
        manifest.dynamicBundles.UnionWith(dynamicBundles);
        manifest.bundleDepFileInfo.md5 = md5;
        manifest.bundleDepFileInfo.length = length;
        return manifest;
    }

    private static Dictionary<uint, BundleFileInfo> Table(params BundleFileInfo[] bundles) => bundles.ToDictionary(bundle => bundle.Hash);

    internal static byte[] Bytes(HotManifest manifest)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            manifest.Write(writer);
        return stream.ToArray();
    }

    /// <summary>Every field of the manifest as text, entry MD5s optionally left out as a read without them would.</summary>
    private static string Describe(HotManifest manifest, bool withMd5 = true)
    {
        string Md5(HotFileInfo entry) => withMd5 ? entry.MD5 ?? "null" : "null";
        var text = new StringBuilder($"version {manifest.version}\n");
        foreach (var (key, entry) in manifest.inpackBundles)
            text.Append($"bundle {key}: {entry.Hash} {entry.Length} {Md5(entry)} {entry.FileName}\n");
        text.Append($"dynamic {string.Join(",", manifest.dynamicBundles)}\n");
        foreach (var (key, entry) in manifest.rawFiles)
            text.Append($"raw {key}: {entry.Hash} {entry.Length} {Md5(entry)} {entry.LocalPathHash} {entry.FileName}\n");
        return text.Append($"deps {manifest.bundleDepFileInfo.md5} {manifest.bundleDepFileInfo.length}").ToString();
    }

    internal static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", "").Replace(",", ""));
}
