using MavScript;

namespace Host.Tests.scripting.Archive;

/// <summary>The sample content ships its script archive built by the packer; it must match the content's sources.</summary>
public class ContentArchiveTests
{
    private static readonly string Root = TestSupport.RepositoryFolder.Root;

    internal static string Package => Path.Combine(Root, "content", "StreamingAssets");

    private static string Sources => Path.Combine(Root, "content", "Lua");

    private static string Packed => Path.Combine(Package, "first_resouce", "Res");

    [Fact]
    public void The_shipped_archive_is_what_the_packer_makes_of_the_content_sources()
    {
        var writer = new ScriptArchiveWriter();
        writer.AddFolder(Sources);

        var (body, index) = writer.Build();

        const string rebuild = "rebuild it: dotnet run --project src/Tools -- pack-scripts content/Lua content/StreamingAssets/first_resouce/Res";
        Assert.True(body.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Packed, ScriptArchive.BodyFileName))), "l.ab is out of date; " + rebuild);
        Assert.True(index.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Packed, ScriptArchive.IndexFileName))), "s.bytes is out of date; " + rebuild);
        Assert.True(writer.BuildConfigFileList().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Packed, ConfigFileListFile.FileName))), "the config file list is out of date; " + rebuild);
    }

    [Fact]
    public void The_shipped_index_holds_Main_under_its_hash()
    {
        var index = ScriptIndexFile.Read(Path.Combine(Packed, ScriptArchive.IndexFileName));

        Assert.True(index.ContainsKey(333800964));
    }
}
