using System.Text;
using MavScript;

namespace Host.Tests.scripting.Archive;

public class ScriptArchiveWriterTests
{
    [Fact]
    public void Main_is_indexed_under_its_case_folded_hash()
    {
        Assert.Equal(333800964u, ScriptArchive.ModuleKey("Main"));
        Assert.Equal(ScriptArchive.ModuleKey("main"), ScriptArchive.ModuleKey("MAIN"));
    }

    [Fact]
    public void Chunks_are_scrambled_back_to_back_in_name_order_and_indexed_by_key()
    {
        var writer = new ScriptArchiveWriter();
        var main = Encoding.UTF8.GetBytes("return 1");
        var util = Encoding.UTF8.GetBytes("return 22");
        writer.Add("b.Util", util);
        writer.Add("Main", main);

        var (body, index) = writer.Build();

        // "Main" sorts before "b.Util" in ordinal order, so it comes first.
        Assert.Equal(4 + 12 * 2, index.Length);
        Assert.Equal(Le(2).Concat(Le(ScriptArchive.ModuleKey("Main"))).Concat(Le(0)).Concat(Le(main.Length))
            .Concat(Le(ScriptArchive.ModuleKey("b.Util"))).Concat(Le(main.Length)).Concat(Le(util.Length)), index);
        var first = body[..main.Length];
        var second = body[main.Length..];
        Assert.NotEqual(main, first);
        CommonHelper.D2(first);
        CommonHelper.D2(second);
        Assert.Equal(main, first);
        Assert.Equal(util, second);
    }

    [Fact]
    public void Two_modules_whose_names_differ_only_in_case_are_refused()
    {
        var writer = new ScriptArchiveWriter();
        writer.Add("Game.Main", [1]);

        var error = Assert.Throws<ArgumentException>(() => writer.Add("game.main", [2]));

        Assert.Contains("Game.Main", error.Message);
    }

    [Theory]
    [InlineData("Main.lua", "Main")]
    [InlineData("a/b/c.lua.txt", "a.b.c")]
    [InlineData("DataTable/Tables/Module/Item.lua", "DataTable.Tables.Module.Item")]
    [InlineData("notes.txt", null)]
    public void Source_files_are_named_by_their_relative_path(string relativePath, string? moduleName)
    {
        Assert.Equal(moduleName, ScriptArchiveWriter.ModuleName(relativePath.Replace('/', Path.DirectorySeparatorChar)));
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        var folder = Directory.CreateTempSubdirectory("script-sources-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "ui"));
            File.WriteAllText(Path.Combine(folder.FullName, "Main.lua"), "require 'ui.Window'");
            File.WriteAllText(Path.Combine(folder.FullName, "ui", "Window.lua"), "return {}");
            File.WriteAllText(Path.Combine(folder.FullName, "README"), "not a script");

            var first = new ScriptArchiveWriter();
            first.AddFolder(folder.FullName);
            var second = new ScriptArchiveWriter();
            second.AddFolder(folder.FullName);

            var (firstBody, firstIndex) = first.Build();
            var (secondBody, secondIndex) = second.Build();
            Assert.Equal(2, first.Count);
            Assert.Equal(firstBody, secondBody);
            Assert.Equal(firstIndex, secondIndex);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    private static byte[] Le(uint value) => BitConverter.GetBytes(value);

    private static byte[] Le(int value) => BitConverter.GetBytes(value);
}
