using System.Text;
using Host.Tests.core;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class DynamicResourceListTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly LogCapture log = new();

    public DynamicResourceListTests()
    {
        DownLoadUtils.Reset();
        DownLoadUtils._internalDir = folder.Path + "/";
        Log.SetLogSwitcher(true, true, true);
    }

    public void Dispose()
    {
        Log.SetLogSwitcher(false, true, false);
        DownLoadUtils.Reset();
        DownLoadUtils._internalDir = "";
        log.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string, string[], int> PackageTexts => new()
    {
        { "a.ab,m1,1.0,3\r\nb.ab,m2,1.0,1\r\n", ["a.ab:m1:1.0:SPLIT", "b.ab:m2:1.0:DATA_TABLE"], 0 },
        { "a.ab,m1,1.0,3\nb.ab,m2,1.0,1\n", ["a.ab:m1:1.0:SPLIT", "b.ab:m2:1.0:DATA_TABLE"], 0 },
        { "c.ab,m3,1.0,x", ["c.ab:m3:1.0:NONE"], 0 },
        { "a.ab,first,1.0,3\na.ab,second,2.0,1\n", ["a.ab:first:1.0:SPLIT"], 0 },
        { "../x.ab,m,1.0,3\nd.ab,m,1.0\n.hidden,m,1.0,3\nsub/e.ab,m,1.0,3\ne.ab,m,1.0,4,extra", ["e.ab:m:1.0:VIDEO"], 4 },
    };

    [Theory]
    [MemberData(nameof(PackageTexts))]
    public void PackageListKeepsPlainNamedFullLinesFirstOccurrenceWins(string text, string[] expected, int errors)
    {
        var records = DynamicResourceLists.ParsePackageList(text);

        Assert.Equal(expected, records.Select(r => $"{r.assetbundle}:{r.md5}:{r.version}:{r.dynamicUpdateType}"));
        Assert.All(records, r => Assert.False(r.isDownSuccess));
        var errorLines = log.Lines.Where(l => l.Type == Engine.LogType.Error).Select(l => l.Condition).ToList();
        Assert.Equal(errors, errorLines.Count);
        Assert.All(errorLines, line => Assert.Contains(DynamicResourceLists.PackageListName, line));
    }

    [Fact]
    public void CacheListIsWrittenAsPlainUtf8LinesAndReadBack()
    {
        var record = new DynamicResourceInfo();
        record.UpdateInfo("7.ab", "0123456789abcdef0123456789abcdef", "1.0.3", DynamicUpdateType.SPLIT, true);
        var path = DynamicResourceLists.CacheListPath;

        DynamicResourceLists.Write(path, [record]);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(Encoding.UTF8.GetBytes("7.ab,0123456789abcdef0123456789abcdef,1.0.3,3,True\n"), bytes);
        Assert.False(File.Exists(path + ".tmp"));
        var back = Assert.Single(DynamicResourceLists.ParseCacheList(File.ReadAllText(path)));
        Assert.Equal(("7.ab", "1.0.3", DynamicUpdateType.SPLIT, true), (back.assetbundle, back.version, back.dynamicUpdateType, back.isDownSuccess));
    }

    [Theory]
    [InlineData("7.ab,m,1.0,3,true\n", false)]
    [InlineData("7.ab,m,1.0,3,False\r\n", false)]
    [InlineData("7.ab,m,1.0,3,True\r\n", true)]
    public void CacheListSuccessIsExactlyTrue(string text, bool success) =>
        Assert.Equal(success, Assert.Single(DynamicResourceLists.ParseCacheList(text)).isDownSuccess);

    [Theory]
    [InlineData("file no exists")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("7.ab,m,1.0,3\n../8.ab,m,1.0,3,True\n")]
    public void CacheListWithoutUsableLinesIsNoCache(string? text) => Assert.Empty(DynamicResourceLists.ParseCacheList(text));

    [Fact]
    public void FailedWriteKeepsThePreviousList()
    {
        var path = DynamicResourceLists.CacheListPath;
        File.WriteAllText(path, "1.ab,m,1.0,3,True\n");
        Directory.CreateDirectory(path + ".tmp");

        Assert.ThrowsAny<SystemException>(() => DynamicResourceLists.Write(path, [new DynamicResourceInfo { assetbundle = "2.ab" }]));

        Assert.Equal("1.ab,m,1.0,3,True\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(DynamicUpdateType.DATA_TABLE, 100)]
    [InlineData(DynamicUpdateType.SPLIT, 99)]
    [InlineData(DynamicUpdateType.VIDEO, 0)]
    [InlineData(DynamicUpdateType.NONE, 0)]
    public void DownloadInfoPriorityFollowsItsType(DynamicUpdateType type, int sortOrder) =>
        Assert.Equal(sortOrder, new DownloadInfo("1.ab", "1.0", "m", type, null).SortOrder);

    [Fact]
    public void DownloadInfoIsTriedThreeTimes()
    {
        var results = new List<bool>();
        var item = new DownloadInfo("1.ab", "1.0", "m", DynamicUpdateType.SPLIT, results.Add);

        item.CallBackAction(false);
        Assert.Equal((2, true, true), (item.m_downLoadTimes, item.IsNeedDownLoadAgain(), item.Finished));
        item.CallBackAction(false);
        item.CallBackAction(false);
        Assert.Equal((4, false), (item.m_downLoadTimes, item.IsNeedDownLoadAgain()));
        Assert.Equal([false, false, false], results);
    }

    [Fact]
    public void DownloadAddressAlwaysNamesABundleUnderThePlatform()
    {
        DownLoadConstant.Reset();
        PlatformUtils.Profile = PlatformProfile.Android;

        var url = new DownloadInfo("dataTable.zip", "1.0", "m", DynamicUpdateType.DATA_TABLE, null).GetDownloadUrl();

        Assert.Equal(MavSetting.ContentServerRoot + "/vey/dyresource/android/dataTable.ab", url);
        Assert.Equal(MavSetting.ContentServerRoot + "/Android/", DownLoadConstant.CULDebug);
    }

    [Fact]
    public void InternalDirSetByTheScriptsIsKeptSilently()
    {
        DownLoadUtils._internalDir = "/somewhere/else/";

        Assert.Equal("/somewhere/else/", DownLoadUtils.GetInternalDir());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DownloadFolderPathsStayInside()
    {
        Assert.Equal(Path.Combine(folder.Path, "7.ab"), DynamicResourceLists.PathInDownloadFolder("7.ab"));
        Assert.Throws<ArgumentException>(() => DynamicResourceLists.PathInDownloadFolder(".."));
        Assert.Throws<ArgumentException>(() => DynamicResourceLists.PathInDownloadFolder("a/../../b"));
    }

    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2.5", "1.3.0", 2)]
    [InlineData("", "", 0)]
    [InlineData("2.0", "2.0", 3)]
    [InlineData("", "1.0", 2)]
    [InlineData("1.0", "", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    public void CompareVersionOfDottedNumbers(string first, string second, int expected) =>
        Assert.Equal(expected, new DownloadProxy().CompareVersion(first, second));

    [Fact]
    public void CompareVersionOfANonNumberFailsToTheCaller() =>
        Assert.Throws<FormatException>(() => new DownloadProxy().CompareVersion("1.a", "1.0"));
}
