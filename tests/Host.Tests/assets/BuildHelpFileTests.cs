using System.IO.Compression;
using System.Text;
using Engine;
using Host.Tests.core;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public sealed class BuildHelpFileTests : IDisposable
{
    private readonly HotUpdateFolders folders = new();
    private readonly TemporaryFolder scratch = new();

    public void Dispose()
    {
        scratch.Dispose();
        folders.Dispose();
    }

    [Fact]
    public void The_md5_of_a_file_is_lower_case_hex_and_of_no_file_empty()
    {
        File.WriteAllBytes(scratch.File("empty"), []);
        File.WriteAllText(scratch.File("abc"), "abc");

        Assert.Equal("", BuildHelp.GetFileMD5(scratch.File("absent")));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", BuildHelp.GetFileMD5(scratch.File("empty")));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", BuildHelp.GetFileMD5(scratch.File("abc")));
    }

    [Theory]
    [InlineData(null, null, "0", false)]
    [InlineData("3", null, "3", false)]
    [InlineData("3", "5", "5", false)]
    [InlineData(null, "1.20.3", "1.20.3", false)]
    [InlineData(null, "../x", "0", true)]
    [InlineData("3", "5\n", "0", true)]
    [InlineData("../../etc", null, "0", true)]
    public void The_local_resource_version_is_the_persistent_copy_else_the_package_copy_else_0(
        string? package, string? persistent, string expected, bool refused)
    {
        if (package is not null)
            folders.WritePackage(MavSetting.versionFile, package);
        if (persistent is not null)
            HotUpdateFolders.WritePersistent(MavSetting.versionFile, persistent);
        using var log = new LogCapture();

        Assert.Equal(expected, BuildHelp.ReadLocalResVersion());

        Assert.Equal(refused, log.Conditions.Any(line => line.StartsWith("本地资源版本无效: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_written_resource_version_reads_back_and_replaces_the_file_whole()
    {
        HotUpdateFolders.WritePersistent(MavSetting.versionFile, "1.2.3.4.5.6.7.8");

        BuildHelp.WriteLocalResVersion("9");

        Assert.Equal("9", BuildHelp.ReadLocalResVersion());
        Assert.Equal("9"u8.ToArray(), File.ReadAllBytes(HotUpdateFolders.Persistent(MavSetting.versionFile)));
        Assert.False(File.Exists(HotUpdateFolders.Persistent(MavSetting.versionFile) + ".tmp"));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_as_it_was()
    {
        var path = scratch.File("VERSION.txt");
        File.WriteAllText(path, "app_1.0=0|36");
        Directory.CreateDirectory(path + ".tmp");

        Assert.ThrowsAny<Exception>(() => BuildHelp.WriteToFile(path, "app_1.0=0|37"));

        Assert.Equal("app_1.0=0|36", File.ReadAllText(path));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        BuildHelp.WriteToFile(scratch.File("a.txt"), "版本");

        Assert.Equal(Encoding.UTF8.GetBytes("版本"), File.ReadAllBytes(scratch.File("a.txt")));
    }

    [Fact]
    public void A_missing_package_file_reads_as_empty_with_both_errors()
    {
        var address = folders.PackageFile("first_resouce/absent.txt");
        using var log = new LogCapture();

        Assert.Equal("", BuildHelp.ReadStreamingAssetText("first_resouce/absent.txt"));
        Assert.Null(BuildHelp.ReadStreamingAssetBytes("first_resouce/absent.txt"));

        Assert.All(log.Lines, line => Assert.Equal(LogType.Error, line.Type));
        Assert.Collection(log.Conditions,
            line => Assert.StartsWith("ReadStreamingAssetText: " + address + " ", line),
            line => Assert.Equal(address + " 加载失败", line),
            line => Assert.StartsWith("ReadStreamingAssetText: " + address + " ", line),
            line => Assert.Equal(address + " 加载失败", line));
    }

    [Fact]
    public void A_package_file_reads_as_its_text_and_its_bytes()
    {
        folders.WritePackage("first_resouce/a.bytes", [0x61, 0x62, 0x00, 0xFF]);
        folders.WritePackage("first_resouce/blank.txt", "  ");
        using var log = new LogCapture();

        Assert.Equal([0x61, 0x62, 0x00, 0xFF], BuildHelp.ReadStreamingAssetBytes("first_resouce/a.bytes"));
        Assert.Equal("  ", BuildHelp.ReadStreamingAssetText("first_resouce/blank.txt"));

        Assert.Equal(folders.PackageFile("first_resouce/blank.txt") + " 加载失败", Assert.Single(log.Conditions));
    }

    [Fact]
    public void Persistent_reads_of_a_missing_file_give_nothing_and_name_the_full_path()
    {
        using var log = new LogCapture();

        Assert.Null(BuildHelp.ReadPersistentFile("first_resouce/absent.txt"));
        Assert.Null(BuildHelp.ReadPersistentFileBytes("first_resouce/absent.txt"));

        var expected = "Persistent load failed :" + HotUpdateFolders.Persistent("first_resouce/absent.txt");
        Assert.Equal([expected, expected], log.Conditions);
    }

    [Theory]
    [InlineData(null, null, "")]
    [InlineData("app_1.0=0|40", null, "40")]
    [InlineData("app_1.0=0|40", "app_1.0=0|41", "41")]
    public void The_local_configuration_version_prefers_the_persistent_copy(string? package, string? persistent, string expected)
    {
        if (package is not null)
            folders.WritePackage(MavSetting.ConfigVersionFileLocalPath, package);
        if (persistent is not null)
            HotUpdateFolders.WritePersistent(MavSetting.ConfigVersionFileLocalPath, persistent);

        Assert.Equal(expected, BuildHelp.TryGetLocalConfigVersionFile());
        Assert.Equal(package is null ? "" : "40", BuildHelp.TryGetPackageCfgVersion());
    }

    [Fact]
    public void The_manifest_of_an_absent_version_is_none()
    {
        Assert.Null(BuildHelp.ReadAssetBundleList("3"));
    }

    [Fact]
    public void The_manifest_comes_from_the_persistent_copy_else_the_package_without_md5s()
    {
        var packaged = Manifest("packaged");
        folders.WritePackage(BuildHelp.GetRelativeManifestFilePath("3"), HotManifestTests.Bytes(packaged));

        var fromPackage = BuildHelp.ReadAssetBundleList("3")!;
        Manifest("persistent").Write(HotUpdateFolders.Persistent(BuildHelp.GetRelativeManifestFilePath("3")));
        var fromPersistent = BuildHelp.ReadAssetBundleList("3")!;

        Assert.Equal("packaged", fromPackage.version);
        Assert.Null(fromPackage.inpackBundles[1].MD5);
        Assert.Equal("persistent", fromPersistent.version);
    }

    [Fact]
    public void A_damaged_manifest_is_a_failure_not_an_absence()
    {
        folders.WritePackage(BuildHelp.GetRelativeManifestFilePath("3"), [0x01]);

        var error = Assert.Throws<InvalidDataException>(() => BuildHelp.ReadAssetBundleList("3"));

        Assert.StartsWith("资源清单反序列化失败, error: ", error.Message);
    }

    [Fact]
    public void A_package_file_is_copied_once_and_then_kept()
    {
        folders.WritePackage("first_resouce/Res/s.bytes", "first");
        var target = scratch.File("s.bytes");

        BuildHelp.CheckAndDownloadFile(target, "first_resouce/Res/s.bytes");
        folders.WritePackage("first_resouce/Res/s.bytes", "second");
        BuildHelp.CheckAndDownloadFile(target, "first_resouce/Res/s.bytes");

        Assert.Equal("first", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(scratch.Path));
    }

    [Fact]
    public void A_failed_copy_leaves_no_file_and_is_logged()
    {
        var target = scratch.File("s.bytes");
        using var log = new LogCapture();

        BuildHelp.CheckAndDownloadFile(target, "first_resouce/Res/s.bytes");

        Assert.Empty(Directory.GetFiles(scratch.Path));
        Assert.StartsWith("下载文件失败：" + folders.Package + "/first_resouce/Res/s.bytes , error = ", Assert.Single(log.Conditions));
    }

    [Fact]
    public void A_copy_cut_short_earlier_is_replaced_by_a_whole_one()
    {
        folders.WritePackage("first_resouce/Res/s.bytes", "the whole index");
        var target = scratch.File("s.bytes");
        File.WriteAllText(target + ".part", "the wh");

        BuildHelp.CheckAndDownloadFile(target, "first_resouce/Res/s.bytes");

        Assert.Equal("the whole index", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(scratch.Path));
    }

    [Fact]
    public void Check_folder_tells_whether_the_folder_was_there_before()
    {
        var missing = scratch.File("a/b");
        using var log = new LogCapture();

        Assert.False(BuildHelp.CheckFolder("", true));
        Assert.False(BuildHelp.CheckFolder(missing, false));
        Assert.False(Directory.Exists(missing));
        Assert.False(BuildHelp.CheckFolder(missing, true));
        Assert.True(Directory.Exists(missing));
        Assert.True(BuildHelp.CheckFolder(missing, true));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_and_reported_missing()
    {
        File.WriteAllText(scratch.File("file"), "");
        using var log = new LogCapture();

        Assert.False(BuildHelp.CheckFolder(scratch.File("file/sub"), true));

        Assert.StartsWith("Failed CreateDirectory: ", Assert.Single(log.Conditions));
    }

    [Fact]
    public void Deleting_a_folder_takes_its_contents_and_a_missing_one_is_no_error()
    {
        Directory.CreateDirectory(scratch.File("a/b"));
        File.WriteAllText(scratch.File("a/b/c.txt"), "c");
        using var log = new LogCapture();

        BuildHelp.DeleteFolder(scratch.File("a"));
        BuildHelp.DeleteFolder(scratch.File("a"));

        Assert.False(Directory.Exists(scratch.File("a")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_zipped_folder_unzips_into_an_emptied_folder()
    {
        Directory.CreateDirectory(scratch.File("in/sub"));
        File.WriteAllText(scratch.File("in/a.lua"), "return 1");
        File.WriteAllText(scratch.File("in/sub/b.lua"), "return 2");
        Directory.CreateDirectory(scratch.File("out"));
        File.WriteAllText(scratch.File("out/stale.lua"), "old");

        BuildHelp.Zip(scratch.File("in"), scratch.File("zip"), MavSetting.LuaLogicZipName);
        BuildHelp.UnZip(scratch.File("zip/LuaLogic.zip"), scratch.File("out"));

        Assert.Equal(["a.lua", "sub/b.lua"], Directory.GetFiles(scratch.File("out"), "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(scratch.File("out"), file).Replace('\\', '/')).Order());
        Assert.Equal("return 2", File.ReadAllText(scratch.File("out/sub/b.lua")));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("{scratch}/evil.txt")]
    public void An_archive_with_an_entry_outside_the_folder_is_refused_before_anything_is_written(string entryName)
    {
        entryName = entryName.Replace("{scratch}", scratch.Path);
        var zipPath = scratch.File("bad.zip");
        using (var archive = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            WriteEntry(archive, "good.txt", "good");
            WriteEntry(archive, entryName, "evil");
        }
        var output = scratch.File("out");
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(output, "kept.txt"), "kept");

        Assert.Throws<InvalidDataException>(() => BuildHelp.UnZip(zipPath, output));

        Assert.Equal([Path.Combine(output, "kept.txt")], Directory.GetFiles(output));
        Assert.False(File.Exists(scratch.File("evil.txt")));
    }

    [Fact]
    public void Json_of_an_object_holds_its_public_fields()
    {
        BuildHelp.DataToJson(scratch.File("info.json"), new BundleDepFileInfo { md5 = "ab", length = 3 });

        Assert.Equal("""{"md5":"ab","length":3}""", File.ReadAllText(scratch.File("info.json")));
    }

    private static void WriteEntry(ZipArchive archive, string name, string text)
    {
        using var writer = new StreamWriter(archive.CreateEntry(name).Open());
        writer.Write(text);
    }

    private static HotManifest Manifest(string version)
    {
        var manifest = new HotManifest { version = version };
        manifest.inpackBundles.Add(1, new BundleFileInfo(1, 10, "0123456789abcdef0123456789abcdef"));
        return manifest;
    }
}
