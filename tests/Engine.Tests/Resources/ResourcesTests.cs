namespace Engine.Tests.Resources;

[Collection("resources folder")]
public sealed class ResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("resources-").FullName;
    private readonly string folder;

    public ResourcesTests()
    {
        folder = Directory.CreateDirectory(Path.Combine(root, "Resources")).FullName;
        Engine.Resources.folder = folder;
    }

    public void Dispose()
    {
        Engine.Resources.folder = null;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Text_and_bytes_are_found_by_name_without_extension()
    {
        File.WriteAllText(Path.Combine(folder, "BuildNumber.txt"), "42");
        Directory.CreateDirectory(Path.Combine(folder, "Lang"));
        File.WriteAllBytes(Path.Combine(folder, "Lang", "Language.bytes"), new byte[] { 1, 2, 3 });

        Assert.Equal("42", Engine.Resources.LoadText("BuildNumber"));
        Assert.Equal(new byte[] { 1, 2, 3 }, Engine.Resources.LoadBytes("Lang/Language"));
    }

    [Fact]
    public void A_folder_named_with_a_trailing_separator_still_serves_its_files()
    {
        File.WriteAllText(Path.Combine(folder, "BuildNumber.txt"), "7");
        Engine.Resources.folder = folder + Path.DirectorySeparatorChar;

        Assert.Equal("7", Engine.Resources.LoadText("BuildNumber"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("NoSuchFolder/Language")]
    public void Missing_or_outside_names_give_null(string name)
    {
        File.WriteAllText(Path.Combine(root, "outside.txt"), "x");

        Assert.Null(Engine.Resources.LoadText(name));
        Assert.Null(Engine.Resources.LoadBytes(name));
    }

    [Fact]
    public void By_default_resources_come_from_the_folder_next_to_the_program()
    {
        Engine.Resources.folder = null;

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), Engine.Resources.folder);
    }
}
