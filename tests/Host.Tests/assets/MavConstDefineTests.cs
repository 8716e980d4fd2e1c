using Engine;
using Host.Tests.core;

namespace Host.Tests.assets;

/// <summary>
/// The folders are kept process-wide under one data folder; each test forgets them first so that it sees a first use,
/// and again at the end so that later users build them afresh under the same root.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MavConstDefineTests : IDisposable
{
    private static readonly string Root = MavConstDefine.persistentDataPath;

    public MavConstDefineTests()
    {
        MavConstDefine.ForgetFolders();
        RemoveTemporaryFolder();
    }

    public void Dispose()
    {
        RemoveTemporaryFolder();
        MavConstDefine.ForgetFolders();
    }

    [Fact]
    public void The_first_use_of_the_download_folder_creates_it_and_the_temporary_folder()
    {
        var folder = MavConstDefine.tmpResFolder;

        Assert.Equal(Path.Combine(Root, "tmpFile", "tmpRes"), folder);
        Assert.True(Directory.Exists(Path.Combine(Root, "tmpFile")));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void The_temporary_manifest_path_creates_its_folder_but_no_file()
    {
        var path = MavConstDefine.tmpManifestFilePath;

        Assert.Equal(Path.Combine(Root, "tmpFile", "tmpABList.bytes"), path);
        Assert.True(Directory.Exists(Path.Combine(Root, "tmpFile")));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged_and_its_path_still_given_and_kept()
    {
        Directory.CreateDirectory(Path.Combine(Root, "tmpFile"));
        File.WriteAllText(Path.Combine(Root, "tmpFile", "tmpRes"), "in the way");
        using var log = new LogCapture();

        var first = MavConstDefine.tmpResFolder;
        var second = MavConstDefine.tmpResFolder;

        Assert.Equal(Path.Combine(Root, "tmpFile", "tmpRes"), first);
        Assert.Same(first, second);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.StartsWith("Failed CreateDirectory: ", line.Condition);
    }

    [Fact]
    public void A_folder_deleted_after_its_first_use_is_not_recreated_by_the_getter()
    {
        var folder = MavConstDefine.tmpFolder;
        Directory.Delete(folder);

        Assert.Equal(folder, MavConstDefine.tmpFolder);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_content_folders_lie_under_the_data_and_package_folders()
    {
        Assert.Equal(Path.Combine(Root, "first_resouce"), MavConstDefine.firstResFolder);
        Assert.Equal(Path.Combine(Root, "first_resouce/Res"), MavConstDefine.resFolder);
        Assert.Equal(Root + "/first_resouce/Res", MavConstDefine.persistentResFolder);
        Assert.Equal(Root + "/first_resouce/ConLua", MavConstDefine.persistentConluaFolder);
        Assert.EndsWith("/first_resouce/ConLua", MavConstDefine.streamingConluaFolder);
        Assert.True(Directory.Exists(MavConstDefine.resFolder));
    }

    private static void RemoveTemporaryFolder()
    {
        var folder = Path.Combine(Root, "tmpFile");
        if (File.Exists(Path.Combine(folder, "tmpRes")))
            File.Delete(Path.Combine(folder, "tmpRes"));
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }
}
