using MavScript;

namespace Host.Tests.assets;

public class DependencieListBeanTests
{
    public static TheoryData<uint[][], string> Files => new()
    {
        // Each bundle as { bundle, asset count, assets..., dependencies... }.
        { [[7, 2, 100, 200, 9]], "01000000 02000000 64000000 C8000000 07000000 01000000 09000000" },
        { [], "00000000" },
        { [[7, 0]], "01000000 00000000 07000000 00000000" },
        { [[1, 1, 10, 2, 3], [2, 2, 20, 21], [3, 0, 1]], "03000000 01000000 0A000000 01000000 02000000 02000000 03000000"
            + " 02000000 14000000 15000000 02000000 00000000 00000000 03000000 01000000 01000000" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_writer_gives_the_layout_and_decoding_then_encoding_is_the_identity(uint[][] bundles, string hex)
    {
        var bytes = HotManifestTests.Hex(hex);
        var list = new DependencieListBean();
        list.deps.AddRange(bundles.Select(Bean));

        Assert.Equal(bytes, list.Serialize());
        var decoded = DependencieListBean.Deserialize(bytes);
        Assert.Equal(bundles.Select(Describe), decoded.deps.Select(Describe));
        Assert.Equal(bytes, decoded.Serialize());
    }

    [Fact]
    public void An_entry_without_assets_or_dependencies_is_twelve_bytes()
    {
        var list = new DependencieListBean();
        list.deps.Add(new DependencieBean { bundleName = 7 });

        Assert.Equal(4 + 12, list.Serialize().Length);
    }

    [Fact]
    public void A_written_file_reads_back_and_a_missing_one_is_not_found()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("zzzdeps3.bytes");
        var list = new DependencieListBean();
        list.deps.Add(Bean([5, 1, 50, 6]));

        list.Write(path);

        Assert.Equal(list.Serialize(), DependencieListBean.Deserialize(path).Serialize());
        Assert.Equal([path], Directory.GetFiles(folder.Path));
        Assert.Throws<FileNotFoundException>(() => DependencieListBean.Deserialize(folder.File("zzzdeps4.bytes")));
    }

    [Theory]
    [InlineData("FFFFFF7F 00000000", typeof(EndOfStreamException), "entry 1 of 2147483647")]
    [InlineData("FEFFFFFF", typeof(InvalidDataException), "dependency file entry count is negative (-2)")]
    [InlineData("01000000 FFFFFFFF", typeof(InvalidDataException), "asset count is negative (-1)")]
    [InlineData("01000000 00000000 07000000 FFFFFF7F 01000000", typeof(EndOfStreamException), "entry 1 of 1")]
    [InlineData("010000", typeof(EndOfStreamException), "no entry count")]
    public void A_truncated_file_or_a_bad_count_fails_fast_with_a_clear_error(string hex, Type error, string message)
    {
        var bytes = HotManifestTests.Hex(hex);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var failure = Assert.ThrowsAny<Exception>(() => DependencieListBean.Deserialize(bytes));

        Assert.IsType(error, failure);
        Assert.Contains(message, failure.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "a corrupt count must not reserve memory for itself");
    }

    private static DependencieBean Bean(uint[] shape)
    {
        var assetCount = (int)shape[1];
        return new DependencieBean
        {
            bundleName = shape[0],
            assets = [.. shape.Skip(2).Take(assetCount)],
            dependencies = [.. shape.Skip(2 + assetCount)],
        };
    }

    private static string Describe(uint[] shape) => Describe(Bean(shape));

    private static string Describe(DependencieBean bean) =>
        $"{bean.bundleName}: [{string.Join(",", bean.assets)}] -> [{string.Join(",", bean.dependencies)}]";
}
